using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A joint the rig poses, with what it last wrote there. A pose that holds still (a standing
/// runner, the hips' lean at a steady speed, closed-or-open eyelids) over a joint nobody else
/// moved is neither recomputed nor written again, so the limb's subtree is not re-marked dirty
/// for nothing; a moving joint makes again only the turns whose angle moved. Values are compared
/// bit for bit and the turns composed as <see cref="Quat.Euler(float, float, float)"/> does, so
/// the joint ends exactly where a full write would have left it.
/// </summary>
internal struct RigJoint
{
    public Transform? Transform;
    private Vector3 input;
    private Quaternion aboutX, aboutY, aboutZ, writtenRotation;
    private bool valid;

    public void Bind(Transform? t)
    {
        Transform = t;
        valid = false;
    }

    public void Rotate(float pitch, float yaw, float roll)
    {
        var t = Transform!;
        bool sameX = valid && Same(pitch, input.X), sameY = valid && Same(yaw, input.Y), sameZ = valid && Same(roll, input.Z);
        if (sameX && sameY && sameZ && Same(t.LocalRotation, writtenRotation)) return;
        // Only the turns whose angle moved are made again (a swinging arm keeps its roll).
        if (!sameX) aboutX = Quat.AboutX(pitch);
        if (!sameY) aboutY = Quat.AboutY(yaw);
        if (!sameZ) aboutZ = Quat.AboutZ(roll);
        t.LocalRotation = Quat.Compose(aboutX, aboutY, aboutZ);
        input = new Vector3(pitch, yaw, roll);
        writtenRotation = t.LocalRotation;
        valid = true;
    }

    public void Place(Vector3 localPosition)
    {
        var t = Transform!;
        if (!Vec.SameBits(t.LocalPosition, localPosition)) t.LocalPosition = localPosition;
    }

    public void Scale(Vector3 localScale)
    {
        var t = Transform!;
        if (!Vec.SameBits(t.LocalScale, localScale)) t.LocalScale = localScale;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}

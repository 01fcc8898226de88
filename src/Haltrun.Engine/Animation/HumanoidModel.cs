using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A runner-sized humanoid built from primitives, about 1.7 units tall with its feet at the
/// owner's origin, facing +Z. Joints (empty objects the rig turns) hold the visible parts
/// (objects with a <see cref="MeshRenderer"/>), each under a fixed name so a skin can find,
/// recolour or swap it:
/// <code>
/// Model / Hips / Body
///              / Neck / Head, EyeL / EyelidL, EyeR / EyelidR
///              / ShoulderL / ArmL, ShoulderR / ArmR
///              / HipL / LegL, HipR / LegR
/// </code>
/// </summary>
public static class HumanoidModel
{
    public const string Root = "Model";
    public const string Hips = "Hips";
    public const string Neck = "Neck";
    public const string ShoulderL = "ShoulderL";
    public const string ShoulderR = "ShoulderR";
    public const string HipL = "HipL";
    public const string HipR = "HipR";

    public const string Body = "Body";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";
    public const string EyeL = "EyeL";
    public const string EyeR = "EyeR";
    public const string EyelidL = "EyelidL";
    public const string EyelidR = "EyelidR";

    /// <summary>Names of every visible part, for skins that walk them all.</summary>
    public static readonly string[] PartNames = { Body, Head, ArmL, ArmR, LegL, LegR, EyeL, EyeR, EyelidL, EyelidR };

    /// <summary>Height of the hip joint above the feet when standing.</summary>
    public const float HipHeight = 0.85f;

    /// <summary>Builds the model under <paramref name="owner"/> and returns its root.</summary>
    public static GameObject Build(GameObject owner, Color? bodyColor = null, Color? skinColor = null)
    {
        var body = new Material(bodyColor ?? new Color(0.2f, 0.55f, 0.45f)) { Name = "Body" };
        var skin = new Material(skinColor ?? new Color(0.96f, 0.8f, 0.66f)) { Name = "Skin" };
        var eye = new Material(new Color(0.08f, 0.08f, 0.1f)) { Name = "Eye" };

        var root = Joint(Root, owner.Transform, Vector3.Zero);
        var hips = Joint(Hips, root.Transform, new Vector3(0, HipHeight, 0));
        Part(Body, hips.Transform, PrimitiveShape.Capsule, new Vector3(0, 0.32f, 0), new Vector3(0.46f, 0.3f, 0.3f), body);

        var neck = Joint(Neck, hips.Transform, new Vector3(0, 0.64f, 0));
        var head = Part(Head, neck.Transform, PrimitiveShape.Sphere, new Vector3(0, 0.2f, 0), new Vector3(0.36f, 0.38f, 0.36f), skin);
        foreach (var (eyeName, lidName, x) in new[] { (EyeL, EyelidL, -0.08f), (EyeR, EyelidR, 0.08f) })
        {
            // Eyes sit on the head's front; sizes are in the head's scaled space.
            var e = Part(eyeName, head.Transform, PrimitiveShape.Sphere, new Vector3(x / 0.36f, 0.08f, 0.44f), new Vector3(0.2f, 0.2f, 0.12f), eye);
            var lid = Part(lidName, e.Transform, PrimitiveShape.Sphere, new Vector3(0, 0.05f, 0.05f), new Vector3(1.2f, 0.001f, 1.2f), skin);
            lid.GetComponent<MeshRenderer>()!.Enabled = false;
        }

        foreach (var (joint, part, x) in new[] { (ShoulderL, ArmL, -0.3f), (ShoulderR, ArmR, 0.3f) })
        {
            var j = Joint(joint, hips.Transform, new Vector3(x, 0.55f, 0));
            Part(part, j.Transform, PrimitiveShape.Capsule, new Vector3(0, -0.27f, 0), new Vector3(0.13f, 0.27f, 0.13f), skin);
        }
        foreach (var (joint, part, x) in new[] { (HipL, LegL, -0.12f), (HipR, LegR, 0.12f) })
        {
            var j = Joint(joint, hips.Transform, new Vector3(x, 0.02f, 0));
            Part(part, j.Transform, PrimitiveShape.Capsule, new Vector3(0, -0.42f, 0), new Vector3(0.17f, 0.42f, 0.17f), body);
        }
        return root;
    }

    private static GameObject Joint(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static GameObject Part(string name, Transform parent, PrimitiveShape shape, Vector3 localPosition, Vector3 localScale, Material material)
    {
        var go = GameObject.CreatePrimitive(shape, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        go.GetComponent<MeshRenderer>()!.Material = material;
        return go;
    }

    /// <summary>First descendant of <paramref name="root"/> (itself included) with this name, depth first.</summary>
    public static Transform? FindPart(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindPart(root.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }
}

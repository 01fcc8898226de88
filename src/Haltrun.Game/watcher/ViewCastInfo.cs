using System.Numerics;

namespace Haltrun.Game;

/// <summary>One view ray: whether it met an obstacle, where it ended, its length and its world yaw in degrees.</summary>
public struct ViewCastInfo
{
    public bool hit;
    public Vector3 point;
    public float dst;
    public float angle;

    public ViewCastInfo(bool _hit, Vector3 _point, float _dst, float _angle)
    {
        hit = _hit;
        point = _point;
        dst = _dst;
        angle = _angle;
    }
}

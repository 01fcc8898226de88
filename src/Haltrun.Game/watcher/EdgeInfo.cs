using System.Numerics;

namespace Haltrun.Game;

/// <summary>The two refined points either side of an obstacle edge; the zero vector stands for no point.</summary>
public struct EdgeInfo
{
    public Vector3 pointA;
    public Vector3 pointB;

    public EdgeInfo(Vector3 _pointA, Vector3 _pointB)
    {
        pointA = _pointA;
        pointB = _pointB;
    }
}

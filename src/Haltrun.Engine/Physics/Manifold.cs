using System.Numerics;
using System.Runtime.CompilerServices;

namespace Haltrun.Engine;

/// <summary>One touching point of two shapes: a point on each surface and the normal from B to A.</summary>
internal struct ContactPoint
{
    public Vector3 OnA;
    public Vector3 OnB;
    public Vector3 Normal;
    /// <summary>Penetration along the normal; negative while the shapes are still apart.</summary>
    public float Depth;
}

[InlineArray(Manifold.Capacity)]
internal struct ContactPoints
{
    private ContactPoint first;
}

/// <summary>Up to four contact points of a shape pair, deepest first.</summary>
internal struct Manifold
{
    public const int Capacity = 4;
    public ContactPoints Points;
    public int Count;

    public void Clear() => Count = 0;

    /// <summary>Adds a point, keeping the deepest ones when full and the deepest at index 0.</summary>
    public void Add(in ContactPoint p)
    {
        if (Count < Capacity)
        {
            Points[Count++] = p;
        }
        else
        {
            int shallow = 0;
            for (int i = 1; i < Count; i++)
                if (Points[i].Depth < Points[shallow].Depth) shallow = i;
            if (Points[shallow].Depth >= p.Depth) return;
            Points[shallow] = p;
        }
        int deepest = 0;
        for (int i = 1; i < Count; i++)
            if (Points[i].Depth > Points[deepest].Depth) deepest = i;
        if (deepest != 0) (Points[0], Points[deepest]) = (Points[deepest], Points[0]);
    }
}

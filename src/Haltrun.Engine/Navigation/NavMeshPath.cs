using System.Numerics;

namespace Haltrun.Engine;

public enum NavMeshPathStatus
{
    /// <summary>No path: no walkable area, or no walkable point near the start.</summary>
    Invalid,
    /// <summary>The path ends at the target.</summary>
    Complete,
    /// <summary>The target is off the walkable area or cut off; the path ends at the nearest reachable point.</summary>
    Partial,
}

/// <summary>
/// A reusable path: the corners a walker turns at, first corner the start. Queries refill it
/// in place, so keep one per walker and pass it to every query.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] corners = new Vector3[16];

    /// <summary>Corner buffer; only the first <see cref="CornerCount"/> entries belong to the current path.</summary>
    public Vector3[] Corners => corners;

    public int CornerCount { get; private set; }

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)CornerCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {CornerCount} corners.");
        return corners[index];
    }

    /// <summary>Length of the polyline through the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void SetCornerCount(int count)
    {
        if (count > corners.Length) Array.Resize(ref corners, Math.Max(count, corners.Length * 2));
        CornerCount = count;
    }
}

/*
 * Answers whether a straight segment on the XZ plane crosses the inside of a polygon. BuildGrid
 * needs the polygon arrays filled first and sorts polygon numbers into cells. SegmentFree walks
 * those cells and hands each polygon it meets to Crosses for the exact test; a segment with an end
 * outside the grid goes through SegmentFreeLinear instead. The grid walk writes segStamp and
 * polySeen, so two calls must not overlap.
 */
using System.Numerics;

namespace Haltrun.Engine;

internal sealed partial class NavMeshData
{
    // Polygons bucketed in a uniform grid, so a line-of-sight test walks only the cells the
    // segment crosses: a blocked line (most of those a query asks) stops at its first obstacle.

    private const float CellSize = 2f;
    private Vector2 gridMin;
    private int gridW, gridH;
    private int[] cellStart = Array.Empty<int>();
    private int[] cellPolys = Array.Empty<int>();
    private int[] polySeen = Array.Empty<int>();
    private int segStamp;

    private void BuildGrid()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int q = 0; q < polyCount; q++) { min = Vector2.Min(min, polyMin[q]); max = Vector2.Max(max, polyMax[q]); }
        gridMin = min - new Vector2(0.01f);
        gridW = Math.Max(1, (int)MathF.Ceiling((max.X - gridMin.X + 0.01f) / CellSize));
        gridH = Math.Max(1, (int)MathF.Ceiling((max.Y - gridMin.Y + 0.01f) / CellSize));
        var lists = new List<int>[gridW * gridH];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<int>(2);
        for (int q = 0; q < polyCount; q++)
        {
            // The box is widened by 0.001 so that a polygon touching a cell border is listed on
            // both sides of it, whichever cell rounding makes the walk take.
            int x0 = CellX(polyMin[q].X - 1e-3f), x1 = CellX(polyMax[q].X + 1e-3f);
            int z0 = CellZ(polyMin[q].Y - 1e-3f), z1 = CellZ(polyMax[q].Y + 1e-3f);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) lists[z * gridW + x].Add(q);
        }
        // Running totals replace the lists: counts 2, 0, 3 give cellStart 0, 2, 2, 5, so cell 2
        // owns cellPolys[2] to [4] and the empty cell 1 owns nothing.
        cellStart = new int[lists.Length + 1];
        for (int i = 0; i < lists.Length; i++) cellStart[i + 1] = cellStart[i] + lists[i].Count;
        cellPolys = new int[cellStart[lists.Length]];
        for (int i = 0; i < lists.Length; i++) lists[i].CopyTo(cellPolys, cellStart[i]);
        polySeen = new int[polyCount];
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - gridMin.X) / CellSize), 0, gridW - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - gridMin.Y) / CellSize), 0, gridH - 1);

    private bool InGrid(Vector2 p)
        => p.X >= gridMin.X && p.Y >= gridMin.Y && p.X < gridMin.X + gridW * CellSize && p.Y < gridMin.Y + gridH * CellSize;

    /// <summary>True when the segment passes through no polygon's inside.</summary>
    public bool SegmentFree(Vector2 a, Vector2 b)
    {
        // The walk indexes cells directly, so both ends must lie inside the grid.
        if (!InGrid(a) || !InGrid(b)) return SegmentFreeLinear(a, b);
        // A new stamp forgets the last call's polygons without clearing the array. On wrap-around
        // the array is zeroed and counting resumes at 1, since 0 means not seen.
        if (++segStamp == int.MaxValue)
        {
            Array.Clear(polySeen);
            segStamp = 1;
        }
        var ga = (a - gridMin) / CellSize;
        var gb = (b - gridMin) / CellSize;
        int cx = Math.Min((int)ga.X, gridW - 1), cz = Math.Min((int)ga.Y, gridH - 1);
        int ex = Math.Min((int)gb.X, gridW - 1), ez = Math.Min((int)gb.Y, gridH - 1);
        var d = gb - ga;
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Y > 0 ? 1 : -1;
        // Fraction of the segment at which it meets the next X border, in cell units: from 1.25
        // with d.X = 3 that is (2 - 1.25) / 3 = 0.25, then one more border every 1/3. An axis
        // without movement gets infinity and is not stepped.
        float tMaxX = d.X != 0 ? ((cx + (stepX > 0 ? 1 : 0)) - ga.X) / d.X : float.PositiveInfinity;
        float tMaxZ = d.Y != 0 ? ((cz + (stepZ > 0 ? 1 : 0)) - ga.Y) / d.Y : float.PositiveInfinity;
        float tDeltaX = d.X != 0 ? MathF.Abs(1f / d.X) : float.PositiveInfinity;
        float tDeltaZ = d.Y != 0 ? MathF.Abs(1f / d.Y) : float.PositiveInfinity;
        var seg = b - a;
        // Steps go one way on each axis, so the bound covers any crossing of the grid and still
        // ends the loop if rounding makes the walk miss the end cell.
        for (int guard = gridW + gridH + 2; guard > 0; guard--)
        {
            int cell = cz * gridW + cx;
            for (int k = cellStart[cell], kEnd = cellStart[cell + 1]; k < kEnd; k++)
            {
                int q = cellPolys[k];
                if (polySeen[q] == segStamp) continue;
                polySeen[q] = segStamp;
                if (Crosses(q, a, seg)) return false;
            }
            if (cx == ex && cz == ez) break;
            if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
            if ((uint)cx >= (uint)gridW || (uint)cz >= (uint)gridH) break;
        }
        return true;
    }

    private bool SegmentFreeLinear(Vector2 a, Vector2 b)
    {
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        for (int q = 0; q < polyCount; q++)
        {
            // Boxes that only touch are skipped too, as contact with a border is not a crossing.
            if (hi.X <= polyMin[q].X || lo.X >= polyMax[q].X || hi.Y <= polyMin[q].Y || lo.Y >= polyMax[q].Y) continue;
            if (Crosses(q, a, b - a)) return false;
        }
        return true;
    }

    /// <summary>Clips the segment a + t·d (t in 0..1) against polygon q, shrunk a hair; true if anything is left.</summary>
    private bool Crosses(int q, Vector2 a, Vector2 d)
    {
        // Normals point outwards, so num is the room left before edge e's line. For a square
        // spanning X 0 to 2, a segment from X = -1 with d.X = 4 enters near t = 0.25 and leaves
        // near 0.75, so it crosses.
        int s0 = polyStart[q], end = s0 + polyLength[q];
        float tEnter = 0f, tLeave = 1f;
        for (int e = s0; e < end; e++)
        {
            var n = edgeNormal[e];
            float num = edgeOffset[e] - Shrink - Vector2.Dot(n, a);
            float den = Vector2.Dot(n, d);
            if (MathF.Abs(den) < 1e-12f)
            {
                // Parallel to this edge and on or beyond its shrunk line: the segment misses the
                // polygon, which lets paths run along edges.
                if (num <= 0) return false;
                continue;
            }
            float t = num / den;
            if (den < 0) { if (t > tEnter) tEnter = t; }
            else if (t < tLeave) tLeave = t;
            if (tEnter >= tLeave) return false;
        }
        return true;
    }
}

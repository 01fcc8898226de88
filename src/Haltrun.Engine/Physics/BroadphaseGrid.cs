using System.Numerics;

namespace Haltrun.Engine;

/// <summary>Inclusive range of grid cells a collider was registered in.</summary>
internal struct GridRange
{
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    public readonly long CellCount => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

    public readonly bool Equals(in GridRange o)
        => MinX == o.MinX && MinY == o.MinY && MinZ == o.MinZ && MaxX == o.MaxX && MaxY == o.MaxY && MaxZ == o.MaxZ;
}

/// <summary>
/// Uniform grid over world space. A cell exists only while something is in it (empty cells go
/// back to a pool); a collider is removed by the range it was registered with, so a stale shape
/// can never leave it behind. Colliders that would span very many cells (a level's floor) live
/// in one list that every query checks. Cells are reserved as colliders register (while a scene
/// is built), so bodies moving into fresh space in play take spare cells instead of new ones.
/// </summary>
internal sealed class BroadphaseGrid
{
    public const int LargeCellCount = 512;
    private const int CellCapacity = 64;

    private readonly float invCell;
    private readonly Dictionary<long, Cell> cells = new();
    private readonly Stack<Cell> pool = new();
    /// <summary>Cells made so far, in use or spare, and the collider count they were reserved for.</summary>
    private int made, reservedFor;
    internal readonly List<Collider> large = new();
    private ChangeKey layersSeen; // the layers the cells' summaries were made at

    /// <summary>The owning world's record of changes (layer changes make the summaries stale).</summary>
    internal ChangeTracker Changes { get; set; } = new();

    /// <summary>A cell's colliders and the layers they are on (a superset once some have left), so a ray can pass by cells it cannot hit.</summary>
    private sealed class Cell
    {
        // roomy: a list that grew would be handed on to another cell and grow again
        public readonly List<Collider> Items = new(CellCapacity);
        public int Layers;
    }
    private Bounds occupied;
    private bool anyOccupied;

    public BroadphaseGrid(float cellSize)
    {
        CellSize = cellSize;
        invCell = 1f / cellSize;
    }

    public float CellSize { get; }

    public int CellCount => cells.Count;

    public void Insert(Collider c, in Bounds b)
    {
        if (!TryRange(b, out var r) || r.CellCount > LargeCellCount)
        {
            c.inLarge = true;
            large.Add(c);
            return;
        }
        c.inLarge = false;
        c.cells = r;
        for (int x = r.MinX; x <= r.MaxX; x++)
        for (int y = r.MinY; y <= r.MaxY; y++)
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            long key = Key(x, y, z);
            if (!cells.TryGetValue(key, out var cell))
            {
                cell = pool.Count > 0 ? pool.Pop() : NewCell();
                cell.Layers = 0;
                cells.Add(key, cell);
            }
            cell.Items.Add(c);
            cell.Layers |= 1 << c.GameObject.Layer;
        }
        // the populated box grows by whole cells, so a collider moving inside its cells stays in it
        var cellBox = Bounds.FromMinMax(new Vector3(r.MinX, r.MinY, r.MinZ) * CellSize, new Vector3(r.MaxX + 1, r.MaxY + 1, r.MaxZ + 1) * CellSize);
        if (anyOccupied) occupied.Encapsulate(cellBox); else { occupied = cellBox; anyOccupied = true; }
    }

    public void Remove(Collider c)
    {
        if (c.inLarge)
        {
            large.Remove(c);
            c.inLarge = false;
            return;
        }
        var r = c.cells;
        for (int x = r.MinX; x <= r.MaxX; x++)
        for (int y = r.MinY; y <= r.MaxY; y++)
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            long key = Key(x, y, z);
            if (!cells.TryGetValue(key, out var cell)) continue;
            var list = cell.Items;
            int i = list.IndexOf(c);
            if (i < 0) continue;
            int last = list.Count - 1;
            list[i] = list[last];
            list.RemoveAt(last);
            if (list.Count == 0)
            {
                cells.Remove(key);
                pool.Push(cell);
            }
        }
        if (cells.Count == 0) anyOccupied = false;
    }

    /// <summary>
    /// Makes sure there are spare cells for every registered collider on top of the cells in use:
    /// a collider rarely needs more fresh cells than that at once, however far it moves.
    /// </summary>
    public void Reserve(int colliderCount)
    {
        if (colliderCount <= reservedFor) return;
        reservedFor = colliderCount;
        int want = cells.Count + colliderCount;
        if (made >= want) return;
        while (made < want) pool.Push(NewCell());
        cells.EnsureCapacity(made);
    }

    private Cell NewCell()
    {
        made++;
        return new Cell();
    }

    /// <summary>True when the collider's new bounds fall into the cells it is registered in already.</summary>
    public bool SameCells(Collider c, in Bounds b)
    {
        if (!TryRange(b, out var r) || r.CellCount > LargeCellCount) return c.inLarge;
        return !c.inLarge && r.Equals(c.cells);
    }

    /// <summary>Whether a box lies within the grid's index range, so <see cref="Query"/> walks its cells.</summary>
    public bool CanQuery(in Bounds b) => TryRange(b, out _);

    /// <summary>Every collider whose cells meet the box, once each (marked with <paramref name="stamp"/>), plus the large ones.</summary>
    public void Query(in Bounds b, int stamp, List<Collider> results)
    {
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            if (c.stamp == stamp) continue;
            c.stamp = stamp;
            results.Add(c);
        }
        if (!TryRange(b, out var r)) return;
        if (r.CellCount > (long)cells.Count * 4)
        {
            // a box wider than the populated grid: walking the cells that exist is cheaper
            foreach (var cell in cells.Values) AddFrom(cell.Items, stamp, results);
            return;
        }
        for (int x = r.MinX; x <= r.MaxX; x++)
        for (int y = r.MinY; y <= r.MaxY; y++)
        for (int z = r.MinZ; z <= r.MaxZ; z++)
            if (cells.TryGetValue(Key(x, y, z), out var cell)) AddFrom(cell.Items, stamp, results);
    }

    private static void AddFrom(List<Collider> list, int stamp, List<Collider> results)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.stamp == stamp) continue;
            c.stamp = stamp;
            results.Add(c);
        }
    }

    private static void AddFrom(List<Collider> list, int stamp, List<Collider> results, int layers)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.stamp == stamp || (layers & (1 << c.GameObject.Layer)) == 0) continue;
            c.stamp = stamp;
            results.Add(c);
        }
    }

    /// <summary>Remakes every cell's layer summary after objects changed layer.</summary>
    private void RefreshLayers()
    {
        var key = Changes.Key(Change.Layers);
        if (layersSeen == key) return;
        layersSeen = key;
        foreach (var cell in cells.Values)
        {
            int bits = 0;
            var list = cell.Items;
            for (int i = 0; i < list.Count; i++) bits |= 1 << list[i].GameObject.Layer;
            cell.Layers = bits;
        }
    }

    /// <summary>
    /// Visits the cells along a ray in order, calling <paramref name="visit"/> with the cell's
    /// colliders on <paramref name="layers"/> not seen yet; stops once the next cell starts beyond
    /// the nearest hit so far (returned by the visitor) or beyond the populated part of the grid.
    /// </summary>
    public void Ray<TVisitor>(Vector3 origin, Vector3 dir, float maxDistance, int stamp, int layers, List<Collider> scratch, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        RefreshLayers();
        scratch.Clear();
        AddFrom(large, stamp, scratch, layers);
        if (scratch.Count > 0) visitor.Visit(scratch);
        if (!anyOccupied) return;
        // clip to the populated box
        float t0 = 0, t1 = maxDistance;
        var min = occupied.Min - new Vector3(1e-3f);
        var max = occupied.Max + new Vector3(1e-3f);
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(dir[i]) < 1e-9f)
            {
                if (origin[i] < min[i] || origin[i] > max[i]) return;
                continue;
            }
            float a = (min[i] - origin[i]) / dir[i], b = (max[i] - origin[i]) / dir[i];
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return;
        }
        var p = origin + dir * t0;
        int cx = Floor(p.X), cy = Floor(p.Y), cz = Floor(p.Z);
        int sx = dir.X > 0 ? 1 : -1, sy = dir.Y > 0 ? 1 : -1, sz = dir.Z > 0 ? 1 : -1;
        float nextX = Next(p.X, dir.X, cx, t0), nextY = Next(p.Y, dir.Y, cy, t0), nextZ = Next(p.Z, dir.Z, cz, t0);
        float dx = Delta(dir.X), dy = Delta(dir.Y), dz = Delta(dir.Z);
        float tEnter = t0;
        for (int guard = 0; guard < 100_000; guard++)
        {
            if (tEnter > t1 || tEnter > visitor.Nearest) return;
            if (cells.TryGetValue(Key(cx, cy, cz), out var cell) && (cell.Layers & layers) != 0)
            {
                scratch.Clear();
                AddFrom(cell.Items, stamp, scratch, layers);
                if (scratch.Count > 0) visitor.Visit(scratch);
            }
            if (nextX <= nextY && nextX <= nextZ) { tEnter = nextX; nextX += dx; cx += sx; }
            else if (nextY <= nextZ) { tEnter = nextY; nextY += dy; cy += sy; }
            else { tEnter = nextZ; nextZ += dz; cz += sz; }
        }
    }

    private float Next(float p, float d, int cell, float t0)
    {
        if (MathF.Abs(d) < 1e-9f) return float.PositiveInfinity;
        float boundary = (d > 0 ? cell + 1 : cell) * CellSize;
        return t0 + (boundary - p) / d;
    }

    private float Delta(float d) => MathF.Abs(d) < 1e-9f ? float.PositiveInfinity : CellSize / MathF.Abs(d);

    private int Floor(float v) => (int)MathF.Floor(v * invCell);

    private bool TryRange(in Bounds b, out GridRange r)
    {
        var min = b.Min * invCell;
        var max = b.Max * invCell;
        r = default;
        const float limit = 1_000_000f;
        if (!(MathF.Abs(min.X) < limit && MathF.Abs(min.Y) < limit && MathF.Abs(min.Z) < limit &&
              MathF.Abs(max.X) < limit && MathF.Abs(max.Y) < limit && MathF.Abs(max.Z) < limit)) return false;
        r = new GridRange
        {
            MinX = (int)MathF.Floor(min.X), MinY = (int)MathF.Floor(min.Y), MinZ = (int)MathF.Floor(min.Z),
            MaxX = (int)MathF.Floor(max.X), MaxY = (int)MathF.Floor(max.Y), MaxZ = (int)MathF.Floor(max.Z),
        };
        return true;
    }

    private static long Key(int x, int y, int z)
        => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);
}

/// <summary>Receives the colliders along a ray, cell by cell, and keeps the nearest hit distance.</summary>
internal interface IRayVisitor
{
    float Nearest { get; }
    void Visit(List<Collider> candidates);
}

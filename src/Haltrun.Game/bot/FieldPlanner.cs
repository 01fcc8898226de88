using System.Numerics;

namespace Haltrun.Game;

/// <summary>
/// The bot's map of a level: a grid over the field in which walls, side walls and death zones
/// (grown by the runner's radius and a margin) are blocked, and a distance to the finish line for
/// every free cell. Built once per level; steering is a walk down the distances.
/// </summary>
public sealed class FieldPlanner
{
    public const float CellSize = 0.5f;
    private const float Unreachable = float.MaxValue;

    private readonly int cols, rows;
    private readonly float minX, minZ;
    private readonly bool[] blocked;
    private readonly float[] cost;
    private readonly float goalZ;

    public FieldPlanner(LevelData level, float clearance)
    {
        float half = level.Field.Width / 2;
        minX = -half;
        minZ = Math.Min(level.Player.Z, level.StartZ) - 4;
        goalZ = level.FinishZ + 1f;
        cols = (int)Math.Ceiling(level.Field.Width / CellSize);
        rows = (int)Math.Ceiling((goalZ + 1 - minZ) / CellSize);
        blocked = new bool[cols * rows];
        cost = new float[cols * rows];

        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var p = CellCentre(c, r);
                bool b = Math.Abs(p.X) > half - clearance;
                foreach (var w in level.Walls)
                    b |= InsideBox(p, w.X, w.Z, w.Width / 2 + clearance, w.Depth / 2 + clearance, w.Yaw);
                foreach (var d in level.DeathZones)
                    b |= InsideBox(p, d.X, d.Z, d.Width / 2 + clearance, d.Length / 2 + clearance, 0);
                blocked[r * cols + c] = b;
            }
        Flood();
    }

    public bool IsBlocked(Vector2 xz)
    {
        int i = IndexOf(xz);
        return i < 0 || blocked[i];
    }

    /// <summary>Distance along free cells to the finish line; <see cref="float.MaxValue"/> when cut off.</summary>
    public float CostAt(Vector2 xz)
    {
        int i = IndexOf(xz);
        return i < 0 ? Unreachable : cost[i];
    }

    /// <summary>
    /// The point to head for from <paramref name="from"/>: walks down the distances for
    /// <paramref name="lookahead"/> units and returns where that walk ends.
    /// </summary>
    public Vector2 Waypoint(Vector2 from, float lookahead)
    {
        int i = IndexOf(from);
        if (i < 0 || cost[i] == Unreachable) i = NearestReachable(from);
        if (i < 0) return from + new Vector2(0, lookahead);
        int steps = Math.Max(1, (int)(lookahead / CellSize));
        int seen = -1;
        for (int s = 0; s < steps; s++)
        {
            int next = BestNeighbour(i);
            if (next < 0) break;
            i = next;
            // Head only for points in plain sight, so the straight run there cuts no corner.
            if (seen >= 0 && !SegmentFree(from, CellCentre(i % cols, i / cols))) break;
            seen = i;
        }
        if (seen < 0) seen = i;
        var end = CellCentre(seen % cols, seen / cols);
        // Past the finish the cells all cost 0: keep running up the field.
        return cost[seen] <= 0 ? new Vector2(end.X, end.Y + lookahead) : end;
    }

    /// <summary>Whether the straight segment between two points crosses no blocked cell.</summary>
    public bool SegmentFree(Vector2 a, Vector2 b)
    {
        float length = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)(length / (CellSize * 0.5f)));
        for (int k = 0; k <= n; k++)
            if (IsBlocked(Vector2.Lerp(a, b, k / (float)n))) return false;
        return true;
    }

    private int BestNeighbour(int i)
    {
        int c = i % cols, r = i / cols;
        int best = -1;
        float bestCost = cost[i];
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                if (dr == 0 && dc == 0) continue;
                int nc = c + dc, nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= cols || nr >= rows) continue;
                int j = nr * cols + nc;
                if (cost[j] < bestCost) { bestCost = cost[j]; best = j; }
            }
        return best;
    }

    private int NearestReachable(Vector2 from)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int j = 0; j < cost.Length; j++)
        {
            if (cost[j] == Unreachable) continue;
            float d = Vector2.DistanceSquared(from, CellCentre(j % cols, j / cols));
            if (d < bestD) { bestD = d; best = j; }
        }
        return best;
    }

    private void Flood()
    {
        Array.Fill(cost, Unreachable);
        var open = new PriorityQueue<int, float>();
        for (int r = 0; r < rows; r++)
        {
            if (CellCentre(0, r).Y < goalZ) continue;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (blocked[i]) continue;
                cost[i] = 0;
                open.Enqueue(i, 0);
            }
        }
        while (open.TryDequeue(out int i, out float d))
        {
            if (d > cost[i]) continue;
            int c = i % cols, r = i / cols;
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                {
                    if (dr == 0 && dc == 0) continue;
                    int nc = c + dc, nr = r + dr;
                    if (nc < 0 || nr < 0 || nc >= cols || nr >= rows) continue;
                    int j = nr * cols + nc;
                    if (blocked[j]) continue;
                    // No corner cutting past a blocked cell.
                    if (dr != 0 && dc != 0 && (blocked[r * cols + nc] || blocked[nr * cols + c])) continue;
                    float nd = d + CellSize * (dr != 0 && dc != 0 ? 1.41421356f : 1f);
                    if (nd < cost[j]) { cost[j] = nd; open.Enqueue(j, nd); }
                }
        }
    }

    private Vector2 CellCentre(int c, int r) => new(minX + (c + 0.5f) * CellSize, minZ + (r + 0.5f) * CellSize);

    private int IndexOf(Vector2 p)
    {
        int c = (int)Math.Floor((p.X - minX) / CellSize), r = (int)Math.Floor((p.Y - minZ) / CellSize);
        if (c < 0 || r < 0 || c >= cols || r >= rows) return -1;
        return r * cols + c;
    }

    private static bool InsideBox(Vector2 p, float cx, float cz, float hx, float hz, float yawDegrees)
    {
        float dx = p.X - cx, dz = p.Y - cz;
        if (yawDegrees != 0)
        {
            // Into the box's own frame: a yaw turns +z towards +x.
            double a = -yawDegrees * Math.PI / 180.0;
            float cos = (float)Math.Cos(a), sin = (float)Math.Sin(a);
            (dx, dz) = (dx * cos + dz * sin, -dx * sin + dz * cos);
        }
        return Math.Abs(dx) <= hx && Math.Abs(dz) <= hz;
    }
}

using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A built walkable area. Free space is the floor minus obstacle footprints inflated by the
/// agent radius; outside the floor counts as one more obstacle (the floor's complement, cut
/// into rectangles), so the floor's edge is kept at the radius too. Paths run over a
/// visibility graph whose nodes are the inflated obstacles' corners (see the Query part).
/// 2D vectors here are (world X, world Z).
/// </summary>
internal sealed partial class NavMeshData
{
    /// <summary>Nodes sit this far outside their polygon, so a path along an edge does not graze it.</summary>
    private const float NodeOffset = 1e-3f;
    /// <summary>Polygons are tested shrunk by this much: touching a boundary is free.</summary>
    private const float Shrink = 1e-4f;
    /// <summary>Sides of the polygon that stands for a round obstacle.</summary>
    private const int CircleSides = 8;

    private readonly NavFloorRect[] floors;
    internal readonly NavSolid[] Solids;

    // Inflated convex polygons, counter-clockwise in (X, Z); edge k runs from vertex k to the next.
    private readonly int polyCount;
    private readonly int[] polyStart, polyLength;
    private readonly Vector2[] polyVertex, edgeNormal;
    private readonly float[] edgeOffset;
    private readonly Vector2[] polyMin, polyMax;

    // Graph nodes and their visible neighbours (compressed rows).
    private readonly int nodeCount;
    private readonly Vector2[] nodePos, nodePrev, nodeNext, nodeOut;
    private readonly float[] nodeHeight;
    private readonly int[] edgeStart, edgeTo;
    private readonly float[] edgeLength;

    public float AgentRadius { get; }

    public int NodeCount => nodeCount;

    public int EdgeCount => edgeTo.Length;

    public int PolygonCount => polyCount;

    private NavMeshData(NavMeshBuildInput input)
    {
        AgentRadius = input.AgentRadius;
        floors = input.Floors.ToArray();
        Solids = CollectSolids(input, floors);
        (polyStart, polyLength, polyVertex) = InflateOutlines(Solids, AgentRadius);
        polyCount = polyStart.Length;
        (edgeNormal, edgeOffset, polyMin, polyMax) = MeasureEdges(polyStart, polyLength, polyVertex);
        BuildGrid();
        var corners = FindFreeCorners();
        nodeCount = corners.Position.Count;
        nodePos = corners.Position.ToArray();
        nodePrev = corners.Previous.ToArray();
        nodeNext = corners.Next.ToArray();
        nodeOut = corners.Outward.ToArray();
        nodeHeight = new float[nodeCount];
        for (int i = 0; i < nodeCount; i++) nodeHeight[i] = HeightAt(nodePos[i]);
        (edgeStart, edgeTo, edgeLength) = ConnectVisibleCorners(corners);
        InitQueryScratch();
    }

    /// <summary>The obstacles as solids, then the floor's complement as more of them.</summary>
    private static NavSolid[] CollectSolids(NavMeshBuildInput input, NavFloorRect[] floors)
    {
        var solids = new List<NavSolid>(input.Obstacles.Count + 8);
        foreach (var o in input.Obstacles)
            solids.Add(o.Shape == NavObstacleShape.Circle ? NavSolid.Circle(o.Center, o.Radius) : NavSolid.Box(o.Center, o.HalfExtents, o.YawDegrees));
        AddFloorComplement(floors, input.AgentRadius, solids);
        return solids.ToArray();
    }

    /// <summary>Each solid grown by the agent radius into a convex polygon, all vertices in one array.</summary>
    private static (int[] Start, int[] Length, Vector2[] Vertex) InflateOutlines(NavSolid[] solids, float radius)
    {
        var verts = new List<Vector2>();
        var starts = new List<int>();
        var lengths = new List<int>();
        var ring = new List<Vector2>(CircleSides);
        foreach (var s in solids)
        {
            ring.Clear();
            InflatedOutline(s, radius, ring);
            starts.Add(verts.Count);
            lengths.Add(ring.Count);
            verts.AddRange(ring);
        }
        return (starts.ToArray(), lengths.ToArray(), verts.ToArray());
    }

    /// <summary>Each polygon edge's outward normal and offset, and each polygon's box.</summary>
    private static (Vector2[] Normal, float[] Offset, Vector2[] Min, Vector2[] Max) MeasureEdges(int[] polyStart, int[] polyLength, Vector2[] polyVertex)
    {
        int polyCount = polyStart.Length;
        var edgeNormal = new Vector2[polyVertex.Length];
        var edgeOffset = new float[polyVertex.Length];
        var polyMin = new Vector2[polyCount];
        var polyMax = new Vector2[polyCount];
        for (int p = 0; p < polyCount; p++)
        {
            int s0 = polyStart[p], n = polyLength[p];
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int k = 0; k < n; k++)
            {
                var a = polyVertex[s0 + k];
                var b = polyVertex[s0 + (k + 1) % n];
                var e = b - a;
                var normal = Vector2.Normalize(new Vector2(e.Y, -e.X));
                edgeNormal[s0 + k] = normal;
                edgeOffset[s0 + k] = Vector2.Dot(normal, a);
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, a);
            }
            polyMin[p] = min;
            polyMax[p] = max;
        }
        return (edgeNormal, edgeOffset, polyMin, polyMax);
    }

    /// <summary>The graph's nodes as they are found, with the polygon and corner each comes from.</summary>
    private sealed class CornerList
    {
        public readonly List<Vector2> Position = new(), Previous = new(), Next = new(), Outward = new();
        public readonly List<int> Polygon = new(), Corner = new();
    }

    /// <summary>Every convex corner of an inflated polygon that lies in free space, pushed just outside it.</summary>
    private CornerList FindFreeCorners()
    {
        var found = new CornerList();
        for (int p = 0; p < polyCount; p++)
        {
            int s0 = polyStart[p], n = polyLength[p];
            for (int k = 0; k < n; k++)
            {
                int kPrev = (k + n - 1) % n;
                var outward = Vector2.Normalize(edgeNormal[s0 + k] + edgeNormal[s0 + kPrev]);
                var at = polyVertex[s0 + k] + outward * NodeOffset;
                if (!IsFree(at)) continue;
                found.Position.Add(at);
                found.Previous.Add(polyVertex[s0 + kPrev]);
                found.Next.Add(polyVertex[s0 + (k + 1) % n]);
                found.Outward.Add(outward);
                found.Polygon.Add(p);
                found.Corner.Add(k);
            }
        }
        return found;
    }

    /// <summary>
    /// Edges: pairs of nodes that see each other and are tangent at both ends (a shortest path
    /// only bends around a corner, never into it), as compressed rows.
    /// </summary>
    private (int[] Start, int[] To, float[] Length) ConnectVisibleCorners(CornerList corners)
    {
        var poly = corners.Polygon;
        var corner = corners.Corner;
        var adjacency = new List<int>[nodeCount];
        for (int i = 0; i < nodeCount; i++) adjacency[i] = new List<int>();
        for (int i = 0; i < nodeCount; i++)
        {
            for (int j = i + 1; j < nodeCount; j++)
            {
                if (poly[i] == poly[j])
                {
                    int n = polyLength[poly[i]];
                    int gap = Math.Abs(corner[i] - corner[j]);
                    if (gap != 1 && gap != n - 1) continue; // across its own polygon
                }
                if (!IsTangent(i, nodePos[j]) || !IsTangent(j, nodePos[i])) continue;
                if (!SegmentFree(nodePos[i], nodePos[j])) continue;
                adjacency[i].Add(j);
                adjacency[j].Add(i);
            }
        }
        var start = new int[nodeCount + 1];
        for (int i = 0; i < nodeCount; i++) start[i + 1] = start[i] + adjacency[i].Count;
        var to = new int[start[nodeCount]];
        var length = new float[to.Length];
        for (int i = 0; i < nodeCount; i++)
        {
            int e = start[i];
            foreach (int j in adjacency[i])
            {
                to[e] = j;
                length[e] = Vector2.Distance(nodePos[i], nodePos[j]);
                e++;
            }
        }
        return (start, to, length);
    }

    /// <summary>Checks the input, naming the faulty entry, and builds the area.</summary>
    public static NavMeshData Build(NavMeshBuildInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!float.IsFinite(input.AgentRadius) || input.AgentRadius < 0)
            throw new ArgumentException($"NavMesh build: agent radius must be a finite value of 0 or more, got {input.AgentRadius}.", nameof(input));
        if (input.Floors.Count == 0)
            throw new ArgumentException("NavMesh build: no floor rectangle given; a walkable area needs at least one.", nameof(input));
        for (int i = 0; i < input.Floors.Count; i++)
        {
            var f = input.Floors[i];
            if (!float.IsFinite(f.MinX) || !float.IsFinite(f.MinZ) || !float.IsFinite(f.MaxX) || !float.IsFinite(f.MaxZ) || !float.IsFinite(f.Height))
                throw new ArgumentException($"NavMesh build: floor {i} has a value that is not a finite number ({f}).", nameof(input));
            if (f.MinX >= f.MaxX || f.MinZ >= f.MaxZ)
                throw new ArgumentException($"NavMesh build: floor {i} must have min below max on X and Z ({f}).", nameof(input));
        }
        for (int i = 0; i < input.Obstacles.Count; i++)
        {
            var o = input.Obstacles[i];
            bool finite = float.IsFinite(o.Center.X) && float.IsFinite(o.Center.Y) && float.IsFinite(o.YawDegrees);
            bool sized = o.Shape == NavObstacleShape.Circle
                ? float.IsFinite(o.Radius) && o.Radius > 0
                : float.IsFinite(o.HalfExtents.X) && float.IsFinite(o.HalfExtents.Y) && o.HalfExtents.X > 0 && o.HalfExtents.Y > 0;
            if (!finite || !sized)
                throw new ArgumentException($"NavMesh build: obstacle {i} needs a finite centre and a size above 0 ({o}).", nameof(input));
        }
        return new NavMeshData(input);
    }

    /// <summary>
    /// Rectangles covering everything outside the floor within a margin ring around it: the
    /// floor's coordinates cut the plane into cells, uncovered cells merge along rows.
    /// </summary>
    private static void AddFloorComplement(NavFloorRect[] floors, float radius, List<NavSolid> solids)
    {
        float margin = 2f * radius + 1f;
        var xs = new List<float>();
        var zs = new List<float>();
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var f in floors)
        {
            xs.Add(f.MinX); xs.Add(f.MaxX); zs.Add(f.MinZ); zs.Add(f.MaxZ);
            minX = MathF.Min(minX, f.MinX); minZ = MathF.Min(minZ, f.MinZ);
            maxX = MathF.Max(maxX, f.MaxX); maxZ = MathF.Max(maxZ, f.MaxZ);
        }
        xs.Add(minX - margin); xs.Add(maxX + margin); zs.Add(minZ - margin); zs.Add(maxZ + margin);
        xs.Sort(); zs.Sort();
        Dedup(xs); Dedup(zs);
        for (int j = 0; j + 1 < zs.Count; j++)
        {
            float cz = (zs[j] + zs[j + 1]) * 0.5f;
            int runStart = -1;
            for (int i = 0; i + 1 <= xs.Count - 1; i++)
            {
                float cx = (xs[i] + xs[i + 1]) * 0.5f;
                bool covered = false;
                foreach (var f in floors)
                    if (f.Contains(new Vector2(cx, cz))) { covered = true; break; }
                if (!covered && runStart < 0) runStart = i;
                bool endRun = runStart >= 0 && (covered || i + 2 == xs.Count);
                if (endRun)
                {
                    int last = covered ? i : i + 1;
                    var center = new Vector2((xs[runStart] + xs[last]) * 0.5f, cz);
                    var half = new Vector2((xs[last] - xs[runStart]) * 0.5f, (zs[j + 1] - zs[j]) * 0.5f);
                    solids.Add(NavSolid.Box(center, half, 0f));
                    runStart = -1;
                }
            }
        }
    }

    private static void Dedup(List<float> values)
    {
        int w = 0;
        for (int r = 0; r < values.Count; r++)
            if (w == 0 || values[r] != values[w - 1]) values[w++] = values[r];
        values.RemoveRange(w, values.Count - w);
    }

    /// <summary>Counter-clockwise outline of a solid grown by <paramref name="r"/>; a circle becomes a polygon around it.</summary>
    private static void InflatedOutline(in NavSolid s, float r, List<Vector2> outline)
    {
        if (s.IsCircle)
        {
            // Circumscribed, so the polygon contains the whole grown circle.
            float reach = (s.Radius + r) / MathF.Cos(MathF.PI / CircleSides);
            for (int k = 0; k < CircleSides; k++)
            {
                float a = (k + 0.5f) * 2f * MathF.PI / CircleSides;
                outline.Add(s.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach);
            }
            return;
        }
        var h = s.HalfExtents + new Vector2(r, r);
        var c0 = s.ToWorld(new Vector2(-h.X, -h.Y));
        var c1 = s.ToWorld(new Vector2(h.X, -h.Y));
        var c2 = s.ToWorld(new Vector2(h.X, h.Y));
        var c3 = s.ToWorld(new Vector2(-h.X, h.Y));
        float area = Cross(c1 - c0, c2 - c0);
        if (area >= 0) { outline.Add(c0); outline.Add(c1); outline.Add(c2); outline.Add(c3); }
        else { outline.Add(c0); outline.Add(c3); outline.Add(c2); outline.Add(c1); }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // --- point and segment tests ---

    public bool OnFloor(Vector2 p)
    {
        foreach (var f in floors)
            if (f.Contains(p)) return true;
        return false;
    }

    public bool IsFree(Vector2 p) => OnFloor(p) && InsidePolygon(p) < 0;

    /// <summary>Index of a polygon whose inside holds <paramref name="p"/>, or -1.</summary>
    private int InsidePolygon(Vector2 p)
    {
        for (int q = 0; q < polyCount; q++)
        {
            if (p.X <= polyMin[q].X || p.X >= polyMax[q].X || p.Y <= polyMin[q].Y || p.Y >= polyMax[q].Y) continue;
            int s0 = polyStart[q], end = s0 + polyLength[q];
            bool inside = true;
            for (int e = s0; e < end; e++)
            {
                if (Vector2.Dot(edgeNormal[e], p) >= edgeOffset[e] - Shrink) { inside = false; break; }
            }
            if (inside) return q;
        }
        return -1;
    }

    /// <summary>
    /// True when the line from <paramref name="from"/> through node i leaves both polygon
    /// neighbours on one side. A neighbour within a hair of the line counts as on it, so a
    /// start lying on a polygon's face still sees that face's corners.
    /// </summary>
    private bool IsTangent(int i, Vector2 from)
    {
        var v = nodePos[i];
        var d = v - from;
        float a = Cross(d, nodePrev[i] - v);
        float b = Cross(d, nodeNext[i] - v);
        if (a * b >= 0) return true;
        float tolerance = 4f * NodeOffset * NodeOffset * d.LengthSquared();
        return a * a <= tolerance || b * b <= tolerance;
    }

    public float HeightAt(Vector2 p)
    {
        float best = float.MaxValue, height = 0f;
        foreach (var f in floors)
        {
            if (f.Contains(p)) return f.Height;
            float dx = MathF.Max(0, MathF.Max(f.MinX - p.X, p.X - f.MaxX));
            float dz = MathF.Max(0, MathF.Max(f.MinZ - p.Y, p.Y - f.MaxZ));
            float dist = dx * dx + dz * dz;
            if (dist < best) { best = dist; height = f.Height; }
        }
        return height;
    }

    /// <summary>
    /// The free point nearest <paramref name="p"/>: itself when free, else pushed out of the
    /// polygon holding it, else the nearest free point on any polygon edge or floor edge.
    /// </summary>
    public bool Snap(Vector2 p, out Vector2 snapped)
    {
        snapped = p;
        if (IsFree(p)) return true;
        if (OnFloor(p))
        {
            var q = p;
            for (int iter = 0; iter < 8; iter++)
            {
                int poly = InsidePolygon(q);
                if (poly < 0) break;
                int s0 = polyStart[poly], end = s0 + polyLength[poly];
                float bestDepth = float.MaxValue;
                int bestEdge = s0;
                for (int e = s0; e < end; e++)
                {
                    float depth = edgeOffset[e] - Vector2.Dot(edgeNormal[e], q);
                    if (depth < bestDepth) { bestDepth = depth; bestEdge = e; }
                }
                q += edgeNormal[bestEdge] * (bestDepth + 2f * NodeOffset);
            }
            if (IsFree(q) && Vector2.Distance(q, p) <= AgentRadius * 2f + 1f) { snapped = q; return true; }
        }
        return SnapExhaustive(p, out snapped);
    }

    private bool SnapExhaustive(Vector2 p, out Vector2 snapped)
    {
        var bestPoint = p;
        float best = float.MaxValue;
        bool found = false;
        for (int q = 0; q < polyCount; q++)
        {
            int s0 = polyStart[q], n = polyLength[q];
            for (int k = 0; k < n; k++)
            {
                var a = polyVertex[s0 + k];
                var b = polyVertex[s0 + (k + 1) % n];
                var ab = b - a;
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
                var c = a + ab * t + edgeNormal[s0 + k] * (2f * NodeOffset);
                Consider(c);
            }
        }
        for (int i = 0; i < nodeCount; i++) Consider(nodePos[i]);
        foreach (var f in floors)
            Consider(new Vector2(Math.Clamp(p.X, f.MinX, f.MaxX), Math.Clamp(p.Y, f.MinZ, f.MaxZ)));
        snapped = bestPoint;
        return found;

        void Consider(Vector2 c)
        {
            float dist = Vector2.DistanceSquared(c, p);
            if (dist >= best || !IsFree(c)) return;
            best = dist;
            bestPoint = c;
            found = true;
        }
    }
}

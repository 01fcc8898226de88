/*
 * Finds a path between two points as a list of corners. CalculatePath snaps both ends, returns the
 * straight line if SegmentFree allows it, and otherwise runs Search, whose parent links it follows
 * back from the end to fill the corners. InitQueryScratch must run after the graph's nodes and
 * edges are in place and before the first search. The scratch arrays, queryStart and queryGoal are
 * shared by the methods, so only one query may run at a time.
 */
using System.Numerics;

namespace Haltrun.Engine;

internal sealed partial class NavMeshData
{
    // A* over the static graph plus the query's start and goal. Edges from the start and to
    // the goal are checked lazily: an entry is pushed optimistically and its line of sight is
    // tested only when it comes off the heap, so a query tests a handful of segments rather
    // than every corner against every obstacle. Scratch arrays are kept; a query allocates nothing.

    private struct Entry
    {
        /// <summary>
        /// Heap key: G plus the straight distance to the goal, which never overstates what is left.
        /// </summary>
        public float F;
        public float G;
        public int Node;
        /// <summary>
        /// Kept per entry because a node can wait in the heap several times with different parents;
        /// parent[] is set only when one of them is accepted.
        /// </summary>
        public int Parent;
        public bool Lazy;
    }

    private int startId, goalId;
    private Vector2 queryStart, queryGoal;
    private float[] bestG = Array.Empty<float>();
    private float[] heuristic = Array.Empty<float>();
    private int[] seenStamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private int[] parent = Array.Empty<int>();
    private Entry[] heap = Array.Empty<Entry>();
    private int heapCount;
    private int stamp;

    private void InitQueryScratch()
    {
        // The start and goal take the two ids after the graph's nodes: with 10 nodes they are 10
        // and 11.
        startId = nodeCount;
        goalId = nodeCount + 1;
        int n = nodeCount + 2;
        bestG = new float[n];
        heuristic = new float[n];
        seenStamp = new int[n];
        closedStamp = new int[n];
        parent = new int[n];
        // A node is closed once, so a query pushes at most each graph edge once, plus one entry
        // per node from the start and one to the goal. The first fill in Search writes without a
        // size check and relies on this room.
        heap = new Entry[Math.Max(64, edgeTo.Length + 2 * n)];
    }

    private Vector2 PosOf(int id) => id < nodeCount ? nodePos[id] : id == startId ? queryStart : queryGoal;

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.Clear();
        var rawStart = new Vector2(from.X, from.Z);
        if (!float.IsFinite(rawStart.X) || !float.IsFinite(rawStart.Y) || !float.IsFinite(to.X) || !float.IsFinite(to.Z)) return false;
        if (!Snap(rawStart, out var s)) return false;
        var rawGoal = new Vector2(to.X, to.Z);
        if (!Snap(rawGoal, out var t)) return false;
        // A goal shifted by more than 0.001 makes the path Partial and takes the floor's height;
        // otherwise the caller's exact target becomes the last corner.
        bool goalMoved = Vector2.DistanceSquared(t, rawGoal) > 1e-6f;
        var first = new Vector3(s.X, from.Y, s.Y);
        var last = goalMoved ? new Vector3(t.X, HeightAt(t), t.Y) : to;
        var status = goalMoved ? NavMeshPathStatus.Partial : NavMeshPathStatus.Complete;

        // Ends closer than 0.0001 give a single corner, the start.
        if (Vector2.DistanceSquared(s, t) < 1e-8f)
        {
            path.SetCornerCount(1);
            path.Corners[0] = first;
            path.Status = status;
            return true;
        }
        // Must be set before Search, which reads both ends through these fields and PosOf.
        queryStart = s;
        queryGoal = t;
        if (SegmentFree(s, t))
        {
            path.SetCornerCount(2);
            path.Corners[0] = first;
            path.Corners[1] = last;
            path.Status = status;
            return true;
        }

        // When the goal is cut off, end is the closest corner reached, or the start itself if none
        // was closer; the path then has one corner and the result is still true.
        int end = Search(out bool reached);
        if (!reached) status = NavMeshPathStatus.Partial;

        int count = 1;
        // Parents run backwards, so the corners are counted first and filled from the end: goal,
        // 7, 3, start gives count 4, written at 3, 2, 1 and then 0.
        for (int id = end; id != startId; id = parent[id]) count++;
        path.SetCornerCount(count);
        var corners = path.Corners;
        int w = count - 1;
        for (int id = end; id != startId; id = parent[id], w--)
        {
            if (id == goalId) corners[w] = last;
            else { var p = nodePos[id]; corners[w] = new Vector3(p.X, nodeHeight[id], p.Y); }
        }
        corners[0] = first;
        path.Status = status;
        return true;
    }

    /// <summary>Runs A*; returns the goal, or (when cut off) the reached node nearest the goal.</summary>
    private int Search(out bool reached)
    {
        // An entry of seenStamp or closedStamp counts only if it equals the current stamp, so
        // nothing is cleared between queries except on wrap-around.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        heapCount = 0;
        var s = queryStart;
        var t = queryGoal;

        closedStamp[startId] = stamp;
        parent[startId] = -1;
        int nearest = startId;
        float nearestDist = Vector2.DistanceSquared(s, t);

        // Every corner's distance to the goal is worked out here once; the loop below reads it.
        for (int v = 0; v < nodeCount; v++)
        {
            // A corner not tangent from the start gets no entry here but still needs its
            // heuristic, as graph edges may lead to it.
            if (!IsTangent(v, s)) { heuristic[v] = Vector2.Distance(nodePos[v], t); continue; }
            float g = Vector2.Distance(s, nodePos[v]);
            float h = heuristic[v] = Vector2.Distance(nodePos[v], t);
            heap[heapCount++] = new Entry { F = g + h, G = g, Node = v, Parent = startId, Lazy = true };
        }
        // Orders the unsorted entries in one pass from the last parent up: with 5 entries, index 1
        // and then 0.
        for (int i = (heapCount >> 1) - 1; i >= 0; i--) SiftDown(i, heap[i]);

        while (heapCount > 0)
        {
            var e = Pop();
            if (e.Node == goalId)
            {
                // A goal entry's F is the whole path length, so the first one with a clear line
                // wins. A blocked one is dropped and other parents may still reach the goal.
                if (!SegmentFree(PosOf(e.Parent), t)) continue;
                parent[goalId] = e.Parent;
                reached = true;
                return goalId;
            }
            int v = e.Node;
            if (closedStamp[v] == stamp) continue;
            // Tested before the node is closed: a blocked leg from the start must leave the node
            // open for a longer way round.
            if (e.Lazy && !SegmentFree(PosOf(e.Parent), nodePos[v])) continue;
            closedStamp[v] = stamp;
            parent[v] = e.Parent;
            var pv = nodePos[v];
            float toGoal = heuristic[v];
            if (toGoal * toGoal < nearestDist) { nearestDist = toGoal * toGoal; nearest = v; }

            // A shortest path only turns round a corner towards its obstacle: the side the
            // corner's obstacle lies on, seen along the incoming leg, fixes the allowed turn.
            var incoming = pv - PosOf(e.Parent);
            float side = -Cross(incoming, nodeOut[v]);
            float slack = 1e-4f * incoming.Length();

            if (IsTangent(v, t) && Turns(incoming, t - pv, side, slack))
                Push(new Entry { F = e.G + toGoal, G = e.G + toGoal, Node = goalId, Parent = v, Lazy = true });

            for (int k = edgeStart[v], kEnd = edgeStart[v + 1]; k < kEnd; k++)
            {
                int w = edgeTo[k];
                if (closedStamp[w] == stamp) continue;
                if (!Turns(incoming, nodePos[w] - pv, side, slack)) continue;
                float g = e.G + edgeLength[k];
                // bestG holds only routes over graph edges. Start entries are not recorded, since
                // an untested line that proves blocked would shut out a real route.
                if (seenStamp[w] == stamp && g >= bestG[w]) continue;
                seenStamp[w] = stamp;
                bestG[w] = g;
                Push(new Entry { F = g + heuristic[w], G = g, Node = w, Parent = v, Lazy = false });
            }
        }
        reached = false;
        return nearest;
    }
    

    /// <summary>
    /// Allows a turn to the same side as side, or one so slight that it counts as straight: with
    /// the caller's slack, the sine of the angle is at most 0.0001.
    /// </summary>
    private static bool Turns(Vector2 incoming, Vector2 outgoing, float side, float slack)
    {
        float turn = Cross(incoming, outgoing);
        return turn * side >= 0 || MathF.Abs(turn) <= slack * outgoing.Length();
    }

    /// <summary>
    /// Moves larger parents down until e fits, so the smallest F stays at index 0; index 6 has
    /// parent 2.
    /// </summary>
    private void Push(in Entry e)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].F <= e.F) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = e;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry refills the root and sinks to its place.
    /// </summary>
    private Entry Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        if (heapCount > 0) SiftDown(0, last);
        return top;
    }

    /// <summary>
    /// Takes e by value because slot i is overwritten as smaller children move up.
    /// </summary>
    private void SiftDown(int i, Entry e)
    {
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heap[child + 1].F < heap[child].F) child++;
            if (heap[child].F >= e.F) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = e;
    }
}

/*
 * Times navigation path queries over a randomly filled area, after printing how long the mesh
 * build took. Run places the obstacles, builds the NavMesh, and only then draws the query
 * endpoints, because RandomWalkable asks the finished mesh. The endpoints sit in one array with
 * two interleaved mixes, and the local Run picks one mix or both by index parity.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Bench;

/// <summary>Path queries on a level-sized walkable area: 16 x 120 units, 40 obstacles.</summary>
public sealed class NavigationBench : IBenchmark
{
    public string Name => "nav";

    public string Description => "path queries on a 16x120 area with 40 obstacles [queries=20000] [seed=1]";

    public int Run(string[] args)
    {
        int queries = args.Length > 0 ? int.Parse(args[0]) : 20000;
        int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
        using var host = new HeadlessHost();
        // Obstacles and endpoints draw from this one generator, so a seed repeats the whole
        // workload, and adding or reordering a draw changes everything after it.
        var rng = new Random(seed);
        var input = new NavMeshBuildInput { AgentRadius = 0.5f }.AddFloor(-8, 0, 8, 120);
        for (int i = 0; i < 40; i++)
        {
            var c = new Vector3(-7 + (float)rng.NextDouble() * 14, 0, 6 + (float)rng.NextDouble() * 108);
            // The remainder picks the shape: 0 an unrotated box, 1 a box turned by up to 90
            // degrees, 2 a circle.
            if (i % 3 == 2) input.AddCircle(c, 0.3f + (float)rng.NextDouble() * 0.7f);
            else input.AddBox(c, new Vector3(0.5f + (float)rng.NextDouble() * 3f, 1, 0.5f + (float)rng.NextDouble() * 1.5f), i % 3 == 1 ? (float)rng.NextDouble() * 90f : 0f);
        }

        var build = System.Diagnostics.Stopwatch.StartNew();
        NavMesh.Build(input);
        build.Stop();
        Console.WriteLine($"build: {build.Elapsed.TotalMilliseconds:F1} ms, {host.Runtime.Service<NavigationWorld>().Summary}");

        // Two mixes: anywhere to anywhere, and what rivals ask (from just before an obstacle to the finish).
        var pairs = new (Vector3 From, Vector3 To)[4096];
        // Even slots hold random pairs and odd slots rival pairs; the parity argument below
        // depends on this layout.
        for (int i = 0; i < pairs.Length; i++)
        {
            if (i % 2 == 0) pairs[i] = (RandomWalkable(rng), RandomWalkable(rng));
            else
            {
                var o = input.Obstacles[rng.Next(input.Obstacles.Count)];
                // The obstacle centre is two-dimensional, and its Y is the world Z. The start lies
                // 2.2 units before it, shifted sideways by up to half a unit.
                var near = new Vector3(o.Center.X + ((float)rng.NextDouble() - 0.5f), 0, o.Center.Y - 2.2f);
                pairs[i] = (near, new Vector3(((float)rng.NextDouble() - 0.5f) * 12f, 0, 119f));
            }
        }

        var path = new NavMeshPath();
        var random = Run("anywhere to anywhere", queries, pairs, 0, path);
        var rival = Run("rival: before an obstacle to the finish", queries, pairs, 1, path);
        Console.WriteLine($"rival mix:  mean {rival.Mean * 1000:F2} us, p99 {rival.P99 * 1000:F2} us");
        Console.WriteLine($"random mix: mean {random.Mean * 1000:F2} us, p99 {random.P99 * 1000:F2} us");
        var all = Run("both", queries, pairs, -1, path);
        Console.WriteLine($"path query: mean {all.Mean * 1000:F2} us, p99 {all.P99 * 1000:F2} us, {all.Bytes} bytes/query");
        return 0;

        static (double Mean, double P99, long Bytes) Run(string label, int count, (Vector3 From, Vector3 To)[] pairs, int parity, NavMeshPath path)
        {
            int k = 0, complete = 0, corners = 0;
            var (mean, p99, bytes) = Measure.Steps(2000, count, () =>
            {
                // The mask wraps the index only because the length, 4096, is a power of two.
                int i = k++ & (pairs.Length - 1);
                // Forces the lowest bit: with parity 1, indices 6 and 7 both become 7. A parity of
                // -1 leaves the index alone and uses both mixes.
                if (parity >= 0) i = (i & ~1) | parity;
                var (from, to) = pairs[i];
                NavMesh.CalculatePath(from, to, path);
                if (path.Status == NavMeshPathStatus.Complete) complete++;
                corners += path.CornerCount;
            });
            // The counters also ran during the 2000 warm-up queries, hence the larger divisor.
            Console.WriteLine($"{label}: {complete * 100.0 / (count + 2000):F1}% complete, {corners / (double)(count + 2000):F1} corners on average");
            return (mean, p99, bytes);
        }

        Vector3 RandomWalkable(Random r)
        {
            // Draws points until one is walkable, so it needs a mesh with some walkable area.
            while (true)
            {
                var p = new Vector3(-8 + (float)r.NextDouble() * 16, 0, (float)r.NextDouble() * 120);
                if (NavMesh.IsWalkable(p)) return p;
            }
        }
    }
}

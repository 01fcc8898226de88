using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Bench;

/// <summary>
/// The watcher's rays on their own: a turning 50-degree fan of 51 rays, 40 m long, over 15 walls
/// (a level's field), and 20 runners' 1 m obstacle rays straight ahead, per step. Nothing moves
/// but the fan, so the figure is the ray queries' own cost.
/// </summary>
public sealed class RaysBench : IBenchmark
{
    public string Name => "rays";

    public string Description => "turning 51-ray cone fan and 20 short obstacle rays over 15 walls: microseconds per step";

    public int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0]) : 20000;
        using var host = new HeadlessHost(frameTime: Clock.DefaultFixedDeltaTime);
        host.Build(Build);
        var obstacles = LayerMask.FromLayer(Layers.Obstacle);
        var eye = new Vector3(0f, 1f, 160f);
        float yaw = 180f;
        int hits = 0;
        void Step()
        {
            yaw += 0.37f; // a new fan every step, as while the watcher turns
            for (int i = 0; i <= 50; i++)
            {
                float a = (yaw - 25f + i) * Mathf.Deg2Rad;
                if (Physics.Raycast(eye, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), out _, 40f, obstacles)) hits++;
            }
            for (int r = 0; r < 20; r++)
                if (Physics.Raycast(new Vector3(-9.5f + r, 1f, 20f + 6f * r), Vector3.UnitZ, 1f, obstacles)) hits++;
        }
        var (mean, p99, bytes) = Measure.Steps(2000, steps, Step);
        Console.WriteLine($"{hits} hits");
        Console.WriteLine($"rays: mean {mean * 1000:0.0} us/step, p99 {p99 * 1000:0.0} us, {bytes} bytes/step");
        return 0;
    }

    private static void Build()
    {
        void Wall(Vector3 centre, Vector3 size)
        {
            var go = new GameObject("wall") { Layer = Layers.Obstacle };
            go.Transform.Position = centre;
            go.AddComponent<BoxCollider>().Size = size;
        }
        Wall(new Vector3(-10.25f, 1.5f, 82f), new Vector3(0.5f, 3f, 164f));
        Wall(new Vector3(10.25f, 1.5f, 82f), new Vector3(0.5f, 3f, 164f));
        Wall(new Vector3(0f, 1.5f, -0.25f), new Vector3(21f, 3f, 0.5f));
        var rng = new Random(3);
        for (int i = 0; i < 12; i++)
            Wall(new Vector3(rng.Next(-8, 9), 1f, 15f + 11f * i), new Vector3(1f + rng.Next(4), 2f, 0.5f + rng.Next(2)));
    }
}

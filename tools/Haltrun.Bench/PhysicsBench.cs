/*
 * Measures one fixed step of a crowded level and prints what the scene did beside the timing, so a
 * reader can check that the load was real. Scene lays out the floor, runners, obstacles, triggers,
 * nav mesh and ragdolls, then hands them to Driver through Setup. On each FixedUpdate, Driver
 * moves the runners, throws the ragdolls when due, scans the cone and asks for ten paths.
 * TriggerCounter gathers the enter events of the ten volumes in one shared count. Run reads the
 * counters after measuring, so the running totals include the 1500 warm-up steps.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Bench;

/// <summary>
/// A level's physics load per fixed step: 60 kinematic runners moving through 10 trigger volumes
/// among 40 obstacles, a vision-cone scan (one overlap sphere, one sight ray per runner in the
/// cone), 2 ragdolls falling and tumbling (thrown again every 3 s) and 10 navigation path queries
/// from runners to the finish line, as rivals ask when an obstacle is ahead.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public string Description => "60 runners, 40 obstacles, 10 triggers, cone scan, 2 ragdolls: ms and bytes per fixed step";

    public int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0]) : 3000;
        using var host = new HeadlessHost(frameTime: Clock.DefaultFixedDeltaTime); // one fixed step per frame
        Scene scene = null!;
        host.Build(() => scene = new Scene());
        var (mean, p99, bytes) = Measure.Steps(1500, steps, () => host.Step());
        var world = host.Runtime.Service<PhysicsWorld>();
        Console.WriteLine($"colliders {world.ColliderCount}, bodies {world.BodyCount}, grid cells {world.OccupiedCellCount}");
        Console.WriteLine($"per step: {scene.Driver.SeenLastStep} runners in the cone, {scene.Driver.RaysLastStep} sight rays, {scene.Driver.Hidden} hidden so far, 10 path queries (last one {scene.Driver.PathCorners} corners, nav mesh built: {NavMesh.IsBuilt})");
        Console.WriteLine($"trigger enters so far: {scene.Driver.TriggerEnters}, ragdoll throws: {scene.Driver.Throws}");
        Console.WriteLine($"fixed step: mean {mean:0.000} ms, p99 {p99:0.000} ms, {bytes} bytes/step");
        return 0;
    }

    private sealed class Scene
    {
        public readonly Driver Driver;

        public Scene()
        {
            var floor = new GameObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 55);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 130);

            // A fixed seed keeps the obstacle layout the same from run to run.
            var rng = new Random(7);
            var nav = new NavMeshBuildInput { AgentRadius = 0.3f }.AddFloor(-20, -10, 20, 120);
            var runners = new Transform[60];
            for (int i = 0; i < runners.Length; i++)
            {
                // Twelve lanes by five rows, 20 units apart: runner 25 gets lane 1 and row 2, so X
                // = -6.75 and Z = 40.
                int lane = i % 12, row = i / 12;
                var go = new GameObject("runner" + i) { Layer = Layers.Character };
                go.Transform.Position = new Vector3(Lane(lane), 0.9f, row * 20f);
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1.8f;
                // Kinematic because Driver sets the positions itself.
                go.AddComponent<Rigidbody>().IsKinematic = true;
                runners[i] = go.Transform;
            }
            // obstacles stand between lanes, so runners pass them without touching
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("obstacle" + i) { Layer = Layers.Obstacle };
                // The 11 gaps between lanes have their middle 0.75 from each lane. Half the box
                // (0.2) plus a runner's radius (0.3) leaves 0.25 free. Z stays under 99, inside
                // the stretch the runners loop over.
                go.Transform.Position = new Vector3(Lane(i % 11) + 0.75f, 1f, 8f + i * 2.3f + (float)rng.NextDouble());
                go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2f, 1.5f);
                nav.AddBox(go.Transform.Position with { Y = 0 }, new Vector3(0.4f, 2f, 1.5f));
            }
            var counter = new GameObject("counter").AddComponent<TriggerCounter>();
            for (int i = 0; i < 10; i++)
            {
                var go = new GameObject("volume" + i);
                // Volumes stand at Z 10 to 95.5 and span X -10 to 10, so a runner in any lane
                // crosses all ten on each lap.
                go.Transform.Position = new Vector3(0, 0.5f, 10f + i * 9.5f);
                var b = go.AddComponent<BoxCollider>();
                b.Size = new Vector3(20, 1, 2);
                b.IsTrigger = true;
                go.AddComponent<TriggerCounter>().Shared = counter;
            }
            // Must come after the obstacle loop, which fills nav, and before the first
            // FixedUpdate, which queries the mesh.
            NavMesh.Build(nav);
            var dolls = new[] { RagdollBuilder.Build(new Vector3(-14, 0.5f, 50)), RagdollBuilder.Build(new Vector3(14, 0.5f, 60)) };

            var cone = new GameObject("cone");
            cone.Transform.Position = new Vector3(0, 1.5f, 112);
            // Turned to look down -Z, towards the runners, which stay at Z 100 or less.
            cone.Transform.Rotation = Quat.Euler(0, 180, 0);
            Driver = cone.AddComponent<Driver>();
            Driver.Setup(runners, dolls, counter);
        }

        /// <summary>
        /// Lanes are 1.5 apart and symmetric about zero: lane 0 is at -8.25 and lane 11 at 8.25.
        /// </summary>
        private static float Lane(int k) => -8.25f + 1.5f * k;
    }

    private sealed class TriggerCounter : Behaviour
    {
        public TriggerCounter? Shared;
        public int Enters;

        /// <summary>
        /// Volumes add to the shared counter; the counter object itself has no Shared and would add
        /// to its own.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => (Shared ?? this).Enters++;
    }

    /// <summary>Moves the runners and scans like the watcher's cone, in the fixed step before the simulation.</summary>
    private sealed class Driver : Behaviour
    {
        private const float ViewRadius = 120f, ViewAngle = 60f;
        /// <summary>
        /// Reused by each scan to avoid allocating, with room for all 60 runners.
        /// </summary>
        private readonly Collider[] targets = new Collider[64];
        private readonly List<Rigidbody> parts = new();
        private Transform[] runners = Array.Empty<Transform>();
        /// <summary>
        /// Start poses for Throw, matched to parts by index.
        /// </summary>
        private Vector3[] partPositions = Array.Empty<Vector3>();
        private Quaternion[] partRotations = Array.Empty<Quaternion>();
        private TriggerCounter counter = null!;
        private readonly NavMeshPath path = new();
        public int PathCorners;
        private int step;
        public int SeenLastStep, RaysLastStep, Hidden, Throws;
        public int TriggerEnters => counter.Enters;

        /// <summary>
        /// Must run before the first FixedUpdate and while the dolls still hold their built pose,
        /// because that pose is what Throw restores.
        /// </summary>
        public void Setup(Transform[] runnerTransforms, GameObject[] dolls, TriggerCounter triggers)
        {
            runners = runnerTransforms;
            counter = triggers;
            var list = new List<Rigidbody>();
            foreach (var d in dolls)
            {
                d.GetComponentsInChildren(list);
                parts.AddRange(list); // parents before children
            }
            partPositions = new Vector3[parts.Count];
            partRotations = new Quaternion[parts.Count];
            for (int i = 0; i < parts.Count; i++)
            {
                // Raised by 1.5 so that each throw starts with a fall.
                partPositions[i] = parts[i].Transform.Position + new Vector3(0, 1.5f, 0);
                partRotations[i] = parts[i].Transform.Rotation;
            }
        }

        protected override void FixedUpdate()
        {
            step++;
            for (int i = 0; i < runners.Length; i++)
            {
                var t = runners[i];
                var p = t.Position;
                p.Z += 0.08f; // 4 m/s
                // Subtracting keeps the overshoot, so 100.04 becomes 0.04 and the spacing between
                // rows survives the wrap.
                if (p.Z > 100f) p.Z -= 100f;
                t.Position = p;
            }
            // True on steps 1, 151, 301 and so on, so the dolls are thrown on the very first step
            // and then every 150 steps.
            if (step % 150 == 1) Throw();
            Scan();
            for (int i = 0; i < 10; i++)
            {
                // Takes the next block of ten runners each step: step 1 uses 10 to 19, step 6
                // wraps to 0 to 9, so each runner asks once in six steps.
                var from = runners[(step * 10 + i) % runners.Length].Position with { Y = 0 };
                NavMesh.CalculatePath(from, new Vector3(-from.X, 0, 110f), path); // across the lanes, around obstacles
                PathCorners = path.CornerCount;
            }
        }

        private void Throw()
        {
            Throws++;
            for (int i = 0; i < parts.Count; i++)
            {
                // Setting a parent's pose also moves its children, so this relies on parts listing
                // parents first; a child placed earlier would be dragged away again.
                parts[i].Transform.SetPositionAndRotation(partPositions[i], partRotations[i]);
                // Clears the motion left from the last tumble, which would otherwise add to the
                // new push.
                parts[i].Velocity = Vector3.Zero;
                parts[i].AngularVelocity = Vector3.Zero;
            }
            // push each doll's chest, as a shot does
            for (int i = 0; i < parts.Count; i++)
                if (parts[i].GameObject.Name == "Chest") parts[i].AddForce(new Vector3(0.3f, 0.4f, 1f) * 30f, ForceMode.Impulse);
        }

        private void Scan()
        {
            var origin = Transform.Position;
            var forward = Transform.Forward;
            int n = Physics.OverlapSphere(origin, ViewRadius, targets, LayerMask.FromLayer(Layers.Character));
            int seen = 0, rays = 0;
            var obstacles = LayerMask.FromLayer(Layers.Obstacle);
            for (int i = 0; i < n; i++)
            {
                var to = targets[i].Transform.Position - origin;
                float dist = to.Length();
                // Runners stay at least 12 units from the cone in Z, so the distance to them is
                // never zero.
                var dir = to / dist;
                // Half the view angle lies on each side of forward. An outer-lane runner at Z 100
                // is about 35 degrees off and skipped; at Z 90 it is about 21 degrees off and gets
                // a ray.
                if (Vec.Angle(forward, dir) >= ViewAngle * 0.5f) continue;
                rays++;
                // The ray ends at the runner's position, so an obstacle standing behind the runner
                // does not hide it.
                if (Physics.Raycast(origin, dir, dist, obstacles)) { Hidden++; continue; }
                seen++;
            }
            SeenLastStep = seen;
            RaysLastStep = rays;
        }
    }
}

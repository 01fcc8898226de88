/*
 * Builds a fixed test scene from primitives, then adds the effects and the overlay, and last an
 * optional grid of spinning boxes as a drawing load. Register only stores the build step under
 * scene index 0; Build runs when that scene is loaded. Motion comes from two small behaviours,
 * Spin and Bob, whose public fields are set right after the component is added.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Desktop;

/// <summary>
/// A stand-in start-up scene until the game's own lands: a field running towards +Z, a few
/// runners (capsules), obstacles (boxes), a camera behind and above looking down the field.
/// A red post stands on the right (+X) and a blue one on the left, to check handedness by eye.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(EngineRuntime runtime, HostOptions options)
        => runtime.Scenes.Register(0, Name, () => Build(options.BenchBoxes));

    public static void Build(int benchBoxes)
    {
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = new Color(0.55f, 0.78f, 0.95f);
        camera.Transform.Position = new Vector3(0, 7f, -9f);
        // LookAt works from the current position, so the camera has to be placed first.
        camera.Transform.LookAt(new Vector3(0, 0, 8f));

        var field = Primitive(PrimitiveShape.Plane, "Field", new Vector3(0, 0, 20), new Vector3(0.8f, 1, 6f), new Color(0.45f, 0.78f, 0.42f));
        field.Material.Texture = ProceduralTexture.Checker;
        field.Material.TextureScale = new Vector2(4, 30);

        // Raised 0.01 above the field, since two planes at the same height would flicker against
        // each other.
        var track = Primitive(PrimitiveShape.Plane, "Track", new Vector3(0, 0.01f, 20), new Vector3(0.3f, 1, 6f), new Color(0.93f, 0.6f, 0.35f));
        track.Material.Texture = ProceduralTexture.Arrows;
        track.Material.TextureScale = new Vector2(1, 20);

        Primitive(PrimitiveShape.Box, "Right post", new Vector3(4f, 1f, 6f), new Vector3(0.6f, 2f, 0.6f), new Color(0.9f, 0.2f, 0.2f));
        Primitive(PrimitiveShape.Box, "Left post", new Vector3(-4f, 1f, 6f), new Vector3(0.6f, 2f, 0.6f), new Color(0.2f, 0.35f, 0.9f));

        var runnerColors = new[] { new Color(1f, 0.85f, 0.2f), new Color(0.95f, 0.45f, 0.75f), new Color(0.3f, 0.85f, 0.9f) };
        for (int i = 0; i < runnerColors.Length; i++)
        {
            // DemoEffects finds the first runner by this name, so a rename has to be made there
            // too. The runners stand on a diagonal: (-1.2, 1, 1), (0, 1, 2.5), (1.2, 1, 4).
            var runner = Primitive(PrimitiveShape.Capsule, "Runner " + i, new Vector3(-1.2f + 1.2f * i, 1f, 1f + 1.5f * i), new Vector3(0.8f, 0.8f, 0.8f), runnerColors[i]);
            runner.GameObject.AddComponent<Bob>().Phase = i * 0.9f;
            var head = Primitive(PrimitiveShape.Sphere, "Head", Vector3.Zero, new Vector3(0.7f), new Color(1f, 0.87f, 0.75f));
            // The head takes on the runner's scale of 0.8: its 0.7 becomes 0.56 in the world, and
            // the local height of 1.2 becomes 0.96 above the runner's centre. As a child it also
            // follows the bobbing.
            head.Transform.SetParent(runner.Transform, false);
            head.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        }

        var spinner = Primitive(PrimitiveShape.Box, "Spinner", new Vector3(0, 1f, 10f), new Vector3(3f, 0.4f, 0.4f), new Color(0.85f, 0.25f, 0.3f));
        spinner.GameObject.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 90, 0);
        Primitive(PrimitiveShape.Cylinder, "Hub", new Vector3(0, 0.5f, 10f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.4f, 0.4f, 0.45f));

        var wall = Primitive(PrimitiveShape.Box, "Wall", new Vector3(2.2f, 0.75f, 15f), new Vector3(1.5f, 1.5f, 0.4f), new Color(0.7f, 0.55f, 0.9f));
        wall.Material.Texture = ProceduralTexture.Grid;
        wall.Transform.EulerAngles = new Vector3(0, 25, 0);

        var glass = Primitive(PrimitiveShape.Box, "Glass", new Vector3(-2f, 1f, 13f), new Vector3(1.6f, 2f, 0.3f), new Color(0.6f, 0.9f, 1f, 0.45f));
        glass.Material.Emission = 0.3f;

        var goal = Primitive(PrimitiveShape.Box, "Goal", new Vector3(0, 0.05f, 28f), new Vector3(6f, 0.1f, 1f), Color.White);
        goal.Material.Texture = ProceduralTexture.Stripes;
        goal.Material.TextureScale = new Vector2(8, 1);
        goal.Material.Unlit = true;

        // Has to come after the runner loop, as the effects look up a runner.
        DemoEffects.Build();
        DemoHud.Build();

        for (int i = 0; i < benchBoxes; i++)
        {
            // Fills 20 columns along X, then 10 rows along Z, then starts a new layer 0.6 higher
            // after 200 boxes. Box 245 is column 5, row 2, layer 1, at (-2.5, 0.9, 7). A count of
            // zero adds none.
            var p = new Vector3(-5f + (i % 20) * 0.5f, 0.3f + (i / 200) * 0.6f, 3f + (i / 20 % 10) * 2f);
            var box = Primitive(PrimitiveShape.Box, "Bench " + i, p, new Vector3(0.3f), Color.Lerp(Color.Yellow, Color.Red, (i % 7) / 7f));
            box.GameObject.AddComponent<Spin>().DegreesPerSecond = new Vector3(40 + i % 30, 60, 0);
        }
    }

    private static MeshRenderer Primitive(PrimitiveShape shape, string name, Vector3 position, Vector3 scale, Color color)
        => MeshRenderer.Create(shape, name, position, scale, color);

    private sealed class Spin : Behaviour
    {
        public Vector3 DegreesPerSecond;

        /// <summary>
        /// Scaling by the frame's duration keeps the speed independent of frame rate: at 90 degrees
        /// a second the spinner needs 4 s for a turn.
        /// </summary>
        protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
    }

    private sealed class Bob : Behaviour
    {
        public float Phase;
        private float baseY;

        /// <summary>
        /// The resting height is read once; adding the hop to the current height instead would make
        /// the runner climb frame by frame.
        /// </summary>
        protected override void Start() => baseY = Transform.Position.Y;

        protected override void Update()
        {
            var p = Transform.Position;
            // The absolute sine gives hops between 0 and 0.25 above the resting height, one about
            // every 0.63 s (pi / 5). Phase, in radians, shifts runners against each other: 0.9 is
            // a lead of 0.18 s. X and Z are left as they are.
            Transform.Position = new Vector3(p.X, baseY + 0.25f * MathF.Abs(MathF.Sin(Time.TimeSinceStart * 5f + Phase)), p.Z);
        }
    }
}

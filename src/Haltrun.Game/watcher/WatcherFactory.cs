using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Builds the watcher (a tall figure with glowing eyes and its vision cone) and the go-phase gauge for scene builders.</summary>
public static class WatcherFactory
{
    private static readonly Color Skin = new(0.96f, 0.78f, 0.62f);
    private static readonly Color Dress = new(0.95f, 0.55f, 0.1f);
    private static readonly Color Shirt = new(0.98f, 0.92f, 0.3f);
    private static readonly Color Hair = new(0.12f, 0.08f, 0.05f);
    private static readonly Color EyeGlow = new(1f, 0.15f, 0.1f);
    private static readonly Color ConeColor = new(1f, 0.25f, 0.2f, 0.28f);

    /// <summary>Height of the vision cone above the watcher's feet: runner chest height, so the fan lies over the runners.</summary>
    public const float ConeHeight = 1f;

    /// <summary>
    /// A watcher standing at <paramref name="position"/> with its back to the field (yaw 0; the
    /// field lies at its yaw 180). Its face, eyes and cone look along its own +Z. The cone's
    /// values are sensible defaults the builder may change before the scene wakes.
    /// </summary>
    public static Detector CreateWatcher(Vector3 position, DetectorPattern pattern, Transform? parent = null)
    {
        var root = new GameObject("Watcher");
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;

        Part(root.Transform, "Skirt", PrimitiveShape.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(2.2f, 1.6f, 2.2f), Dress);
        Part(root.Transform, "Body", PrimitiveShape.Capsule, new Vector3(0f, 3.6f, 0f), new Vector3(1.6f, 1.2f, 1.3f), Shirt);
        Part(root.Transform, "ArmL", PrimitiveShape.Capsule, new Vector3(-1.05f, 3.4f, 0f), new Vector3(0.4f, 0.9f, 0.4f), Skin);
        Part(root.Transform, "ArmR", PrimitiveShape.Capsule, new Vector3(1.05f, 3.4f, 0f), new Vector3(0.4f, 0.9f, 0.4f), Skin);
        Part(root.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0f, 5.5f, 0f), new Vector3(1.5f, 1.5f, 1.5f), Skin);
        Part(root.Transform, "HairBack", PrimitiveShape.Sphere, new Vector3(0f, 5.65f, -0.18f), new Vector3(1.6f, 1.5f, 1.4f), Hair);
        Part(root.Transform, "PigtailL", PrimitiveShape.Sphere, new Vector3(-0.8f, 5.1f, -0.2f), new Vector3(0.45f, 0.7f, 0.45f), Hair);
        Part(root.Transform, "PigtailR", PrimitiveShape.Sphere, new Vector3(0.8f, 5.1f, -0.2f), new Vector3(0.45f, 0.7f, 0.45f), Hair);

        var eyes = new[]
        {
            Eye(root.Transform, "EyeL", new Vector3(-0.28f, 5.6f, 0.68f)),
            Eye(root.Transform, "EyeR", new Vector3(0.28f, 5.6f, 0.68f)),
        };

        var cone = new GameObject("FieldOfView");
        cone.Transform.SetParent(root.Transform, false);
        cone.Transform.LocalPosition = new Vector3(0f, ConeHeight, 0f);
        var mesh = cone.AddComponent<DynamicMesh>();
        mesh.Material = new Material(ConeColor) { Unlit = true, Name = "View Cone" };
        var fov = cone.AddComponent<FieldOfView>();
        fov.viewRadius = 40f;
        fov.viewAngle = 50f;
        fov.targetMask = LayerMask.FromLayer(Layers.Character);
        fov.obstacleMask = LayerMask.FromLayer(Layers.Obstacle);
        fov.meshResolution = 1f;
        fov.edgeResolveIterations = 4;
        fov.edgeDstThreshold = 0.5f;
        fov.viewMeshFilter = mesh;

        var detector = root.AddComponent<Detector>();
        detector.pattern = pattern;
        detector.fieldOfView = fov;
        detector.eyes = eyes;
        return detector;
    }

    /// <summary>
    /// The go-phase gauge under <paramref name="parent"/> (a canvas rectangle): a bar that fills
    /// and a round signal light beside it whose animator glows "go" or "stop".
    /// </summary>
    /// <summary>
    /// The go-phase gauge: a bar of <paramref name="size"/> at <paramref name="anchoredPosition"/>
    /// with the signal light off its left end. The light says "GO" or "STOP" and the bar what its
    /// filling means, so a new player can read both without knowing the colours.
    /// </summary>
    public static IntervalEaseUI CreateIntervalGauge(Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var frame = UiBuilder.Image(parent, "IntervalGauge", size, anchoredPosition, new Color(0f, 0f, 0f, 0.45f), ImageShape.RoundedRect);
        frame.CornerRadius = size.Y / 2f;
        var fill = UiBuilder.Image(frame.Transform, "Fill", size - new Vector2(12f, 12f), Vector2.Zero, new Color(1f, 0.8f, 0.2f), ImageShape.RoundedRect);
        fill.CornerRadius = (size.Y - 12f) / 2f;
        fill.RaycastTarget = false;
        frame.RaycastTarget = false;
        UiBuilder.Label(frame.Transform, "Caption", GaugeCaption, MathF.Max(30f, size.Y * 0.7f), new Vector2(size.X + 40f, size.Y), new Vector2(0f, size.Y * 1.05f));

        float d = size.Y * 2.5f;
        var light = UiBuilder.Image(frame.Transform, "SignalLight", new Vector2(d, d), new Vector2(-size.X * 0.5f - d * 0.6f, size.Y * 0.3f), Color.Green, ImageShape.Circle);
        light.RaycastTarget = false;
        var animator = light.GameObject.AddComponent<Animator>();
        animator.Controller = SignalLight.CreateController();
        var signal = light.GameObject.AddComponent<SignalLight>();
        signal.image = light;
        signal.animator = animator;
        signal.caption = UiBuilder.Label(light.Transform, "Word", SignalLight.GoText, d * 0.33f, new Vector2(d, d * 0.5f), Vector2.Zero, Color.White);

        var ui = frame.GameObject.AddComponent<IntervalEaseUI>();
        ui.gauge = fill;
        ui.animator = animator;
        return ui;
    }

    /// <summary>What the filling bar means.</summary>
    public const string GaugeCaption = "TURNS WHEN FULL";

    private static ParticleSystem Eye(Transform parent, string name, Vector3 localPosition)
    {
        var eye = new GameObject(name);
        eye.Transform.SetParent(parent, false);
        eye.Transform.LocalPosition = localPosition;
        var ps = eye.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = true;
        ps.RateOverTime = 30f;
        ps.StartLifetime = new FloatRange(0.25f, 0.45f);
        ps.StartSpeed = new FloatRange(0.2f, 0.6f);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.StartColor = EyeGlow;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.ColorOverLifetime = LifetimeGradient.FadeOut;
        ps.SimulationSpace = ParticleSimulationSpace.World;

        var glow = GameObject.CreatePrimitive(PrimitiveShape.Sphere, name + "Glow");
        glow.Transform.SetParent(eye.Transform, false);
        glow.Transform.LocalScale = new Vector3(0.2f);
        glow.GetComponent<MeshRenderer>()!.Material = new Material(EyeGlow) { Emission = 1f, Unlit = true };
        return ps;
    }

    private static GameObject Part(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 scale, Color color)
    {
        var go = GameObject.CreatePrimitive(shape, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.GetComponent<MeshRenderer>()!.Material = new Material(color);
        return go;
    }
}

using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>Pendulums, walkways, death zones and gold of a level.</summary>
public static class HazardBuilder
{
    public const string PickupLayerName = "Pickup";
    public const string WalkwayLayerName = "Walkway";
    public const float DeathZoneHeight = 0.25f;
    public const float DeathZoneReach = 1.2f;
    public const float GoldRadius = 0.7f;

    public readonly record struct Hazards(Peudulum[] Pendulums, Transform[] Bobs, float[] BobRadius, GoldObject[] Gold);

    public static int PickupLayer => Layers.Register(PickupLayerName);
    public static int WalkwayLayer => Layers.Register(WalkwayLayerName);

    public static Hazards Build(LevelData level)
    {
        // Body parts of the living (kinematic, following the runner) and of the dead must not
        // take a pickup, ride a walkway or cross the finish on a runner's behalf.
        Physics.IgnoreLayerCollision(Layers.Ragdoll, PickupLayer);
        Physics.IgnoreLayerCollision(Layers.Ragdoll, WalkwayLayer);
        Physics.IgnoreLayerCollision(Layers.Ragdoll, FieldBuilder.GoalInLayer);

        var root = new GameObject("Hazards");
        var pendulums = new Peudulum[level.Pendulums.Count];
        var bobs = new Transform[pendulums.Length];
        var radius = new float[pendulums.Length];
        for (int i = 0; i < pendulums.Length; i++)
            pendulums[i] = Pendulum(root.Transform, level, i, out bobs[i], out radius[i]);
        for (int i = 0; i < level.Walkways.Count; i++) Walkway(root.Transform, level.Walkways[i], i);
        for (int i = 0; i < level.DeathZones.Count; i++) DeathZone(root.Transform, level.DeathZones[i], i);
        var gold = new GoldObject[level.Gold.Count];
        for (int i = 0; i < gold.Length; i++) gold[i] = Gold(root.Transform, level.Gold[i], i);
        return new Hazards(pendulums, bobs, radius, gold);
    }

    private static Peudulum Pendulum(Transform root, LevelData level, int i, out Transform bobTransform, out float bobRadius)
    {
        var d = level.Pendulums[i];
        float half = level.Field.Width / 2;
        var frame = new GameObject($"PendulumFrame{i + 1}");
        frame.Transform.SetParent(root, false);
        var steel = Color.Html(LevelDefaults.PendulumFrameColor);
        Part(frame.Transform, PrimitiveShape.Box, "Beam", new(0, d.PivotHeight + 0.2f, d.Z), new(level.Field.Width + 1, 0.3f, 0.3f), steel);
        Part(frame.Transform, PrimitiveShape.Box, "PostLeft", new(-half - 0.3f, (d.PivotHeight + 0.3f) / 2, d.Z), new(0.3f, d.PivotHeight + 0.3f, 0.3f), steel);
        Part(frame.Transform, PrimitiveShape.Box, "PostRight", new(half + 0.3f, (d.PivotHeight + 0.3f) / 2, d.Z), new(0.3f, d.PivotHeight + 0.3f, 0.3f), steel);

        var pivot = new GameObject($"Pendulum{i + 1}");
        pivot.Transform.SetParent(root, false);
        pivot.Transform.Position = new Vector3(d.X, d.PivotHeight, d.Z);
        var arm = Part(pivot.Transform, PrimitiveShape.Cylinder, "Arm", Vector3.Zero, new(0.12f, d.Length / 2, 0.12f), steel);
        arm.Transform.LocalPosition = new Vector3(0, -d.Length / 2, 0);

        bobRadius = d.BobRadius;
        var bob = Part(pivot.Transform, PrimitiveShape.Sphere, "Weight", Vector3.Zero, new Vector3(bobRadius * 2), Color.Html(LevelDefaults.HazardColor));
        bob.Transform.LocalPosition = new Vector3(0, -d.Length, 0);
        bob.AddComponent<SphereCollider>().Radius = 0.5f;
        bob.AddComponent<Rigidbody>().IsKinematic = true;
        bob.AddComponent<DeathTrigger>().force = d.Force;
        bobTransform = bob.Transform;

        var pendulum = pivot.AddComponent<Peudulum>();
        PendulumSetup.Apply(pendulum, d);
        return pendulum;
    }

    private static void Walkway(Transform root, WalkwayData d, int i)
    {
        // The parent carries the length as its z scale; the surface under it scrolls its texture.
        var frame = new GameObject($"Walkway{i + 1}");
        frame.Transform.SetParent(root, false);
        frame.Transform.Position = new Vector3(d.X, 0, d.Z);
        frame.Transform.Rotation = Quat.Euler(0, d.Yaw, 0);
        frame.Transform.LocalScale = new Vector3(1, 1, d.Length);
        var surface = GameObject.CreatePrimitive(PrimitiveShape.Box, "Surface");
        surface.Layer = WalkwayLayer;
        surface.Transform.SetParent(frame.Transform, false);
        surface.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        surface.Transform.LocalScale = new Vector3(d.Width, 0.04f, 1);
        var material = new Material(Color.Html(LevelDefaults.WalkwayColor)) { Texture = ProceduralTexture.Arrows };
        surface.GetComponent<MeshRenderer>()!.Material = material;
        var volume = surface.AddComponent<BoxCollider>();
        volume.Size = new Vector3(1, 2f / 0.04f, 1);
        volume.Center = new Vector3(0, 1f / 0.04f, 0);
        volume.IsTrigger = true;
        WalkwaySetup.Apply(surface, d);
    }

    private static void DeathZone(Transform root, DeathZoneData d, int i)
    {
        var zone = Part(root, PrimitiveShape.Box, $"DeathZone{i + 1}", new(d.X, DeathZoneHeight / 2, d.Z), new(d.Width, DeathZoneHeight, d.Length), Color.Html(LevelDefaults.HazardColor));
        zone.GetComponent<MeshRenderer>()!.Material.Texture = ProceduralTexture.Stripes;
        // The volume reaches up into a runner's body; the slab drawn is only its floor.
        var collider = zone.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1, DeathZoneReach / DeathZoneHeight, 1);
        collider.Center = new Vector3(0, (DeathZoneReach / DeathZoneHeight - 1) / 2, 0);
        zone.AddComponent<Rigidbody>().IsKinematic = true;
        zone.AddComponent<DeathTrigger>().force = d.Force;
    }

    private static GoldObject Gold(Transform root, GoldData d, int i)
    {
        var coin = new GameObject($"Gold{i + 1}") { Layer = PickupLayer };
        coin.Transform.SetParent(root, false);
        coin.Transform.Position = new Vector3(d.X, 0.9f, d.Z);
        var face = Part(coin.Transform, PrimitiveShape.Cylinder, "Coin", Vector3.Zero, new(0.8f, 0.06f, 0.8f), Color.Html(LevelDefaults.GoldColor));
        face.Transform.LocalRotation = Quat.Euler(90, 0, 0);
        face.Transform.LocalPosition = Vector3.Zero;
        face.GetComponent<MeshRenderer>()!.Material.Emission = 0.3f;
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.Radius = GoldRadius;
        trigger.IsTrigger = true;
        var gold = coin.AddComponent<GoldObject>();
        gold.goldAmount = d.Amount;
        return gold;
    }

    private static GameObject Part(Transform parent, PrimitiveShape shape, string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = GameObject.CreatePrimitive(shape, name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.GetComponent<MeshRenderer>()!.Material = new Material(color);
        return go;
    }
}

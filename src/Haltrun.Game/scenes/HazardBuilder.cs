/*
 * Builds the level's pendulums, walkways, death zones and gold under one "Hazards" root. Build
 * first switches off ragdoll collisions with the pickup, walkway and finish layers, then calls one
 * helper per entry of each level list. Pendulums, walkways and gold come from HazardFactory and
 * are then named and adjusted, while pendulum frames and death zones are put together from
 * primitives by Part. Pendulums, their bobs and the gold are returned for the level's record;
 * walkways and death zones live only in the scene.
 */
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

    /// <summary>
    /// Pendulums, Bobs and BobRadius run in parallel: index i describes the same pendulum in all
    /// three, so they must keep the same length and order.
    /// </summary>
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
        // The frame straddles the field. With a width of 10 and a pivot height of 4, the beam
        // spans x -5.5 to 5.5 and y 4.05 to 4.35, and the posts stand at x -5.3 and 5.3, reaching
        // from the ground to 4.3, inside the beam.
        Part(frame.Transform, PrimitiveShape.Box, "Beam", new(0, d.PivotHeight + 0.2f, d.Z), new(level.Field.Width + 1, 0.3f, 0.3f), steel);
        Part(frame.Transform, PrimitiveShape.Box, "PostLeft", new(-half - 0.3f, (d.PivotHeight + 0.3f) / 2, d.Z), new(0.3f, d.PivotHeight + 0.3f, 0.3f), steel);
        Part(frame.Transform, PrimitiveShape.Box, "PostRight", new(half + 0.3f, (d.PivotHeight + 0.3f) / 2, d.Z), new(0.3f, d.PivotHeight + 0.3f, 0.3f), steel);

        // Only the exact strings "X" and "Y" choose those axes; everything else, lower case
        // included, swings about Z.
        var direction = d.RotateDirection switch { "X" => PeudulumRotateDirection.X, "Y" => PeudulumRotateDirection.Y, _ => PeudulumRotateDirection.Z };
        var pendulum = HazardFactory.CreatePendulum(new Vector3(d.X, d.PivotHeight, d.Z), d.Length, direction, d.Angle, d.Speed, d.Force, root);
        pendulum.GameObject.Name = $"Pendulum{i + 1}";
        pendulum.startRot = d.StartRot;
        bobRadius = d.BobRadius;
        // The bob is looked up by name, so the factory's child must stay called "Bob".
        bobTransform = pendulum.Transform.Find("Bob")!;
        // Scale is a diameter: a radius of 0.6 gives 1.2 on each axis.
        bobTransform.LocalScale = new Vector3(bobRadius * 2);
        return pendulum;
    }

    private static void Walkway(Transform root, WalkwayData d, int i)
    {
        var walk = HazardFactory.CreateMovingWalk(new Vector3(d.X, 0, d.Z), d.Width, d.Length, d.Yaw, d.Speed, d.TextureSpeed, root);
        // The pickup-style layer rule set in Build works on this object, whereas the name goes to
        // its parent, which holds the whole walkway.
        walk.GameObject.Layer = WalkwayLayer;
        walk.Transform.Parent!.GameObject.Name = $"Walkway{i + 1}";
    }

    private static void DeathZone(Transform root, DeathZoneData d, int i)
    {
        var zone = Part(root, PrimitiveShape.Box, $"DeathZone{i + 1}", new(d.X, DeathZoneHeight / 2, d.Z), new(d.Width, DeathZoneHeight, d.Length), Color.Html(LevelDefaults.HazardColor));
        zone.GetComponent<MeshRenderer>()!.Material.Texture = ProceduralTexture.Stripes;
        // The volume reaches up into a runner's body; the slab drawn is only its floor.
        var collider = zone.AddComponent<BoxCollider>();
        // Collider sizes are local and get multiplied by the slab's scale. Here 1.2 / 0.25 = 4.8,
        // which is 1.2 high in the world; the centre below rises by (4.8 - 1) / 2 = 1.9, or 0.475
        // in the world, so the volume runs from the ground at 0 up to 1.2.
        collider.Size = new Vector3(1, DeathZoneReach / DeathZoneHeight, 1);
        collider.Center = new Vector3(0, (DeathZoneReach / DeathZoneHeight - 1) / 2, 0);
        zone.AddComponent<Rigidbody>().IsKinematic = true;
        zone.AddComponent<DeathTrigger>().force = d.Force;
    }

    private static GoldObject Gold(Transform root, GoldData d, int i)
    {
        var gold = HazardFactory.CreateGold(new Vector3(d.X, LevelDefaults.GoldHeight, d.Z), d.Amount, root);
        gold.GameObject.Name = $"Gold{i + 1}";
        // Without this layer the ragdoll exclusion set in Build would not cover the gold.
        gold.GameObject.Layer = PickupLayer;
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

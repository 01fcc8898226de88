using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Pendulums, walkways, death zones and gold of a level.</summary>
public static class HazardBuilder
{
    public readonly record struct Hazards(Peudulum[] Pendulums, Transform[] Bobs, float[] BobRadius, GoldObject[] Gold);

    public static Hazards Build(LevelData level)
    {
        var root = new GameObject("Hazards");
        var pendulums = new Peudulum[level.Pendulums.Count];
        var bobs = new Transform[pendulums.Length];
        var radius = new float[pendulums.Length];
        for (int i = 0; i < pendulums.Length; i++)
        {
            var d = level.Pendulums[i];
            var pivot = new GameObject($"Pendulum{i + 1}");
            pivot.Transform.SetParent(root.Transform, false);
            pivot.Transform.Position = new Vector3(d.X, d.PivotHeight, d.Z);
            var bob = GameObject.CreatePrimitive(PrimitiveShape.Sphere, "Weight");
            bob.Transform.SetParent(pivot.Transform, false);
            bob.Transform.LocalPosition = new Vector3(0, -d.Length, 0);
            pendulums[i] = pivot.AddComponent<Peudulum>();
            bobs[i] = bob.Transform;
            radius[i] = LevelDefaults.PendulumBobRadius;
        }
        var gold = new GoldObject[level.Gold.Count];
        for (int i = 0; i < gold.Length; i++)
        {
            var g = level.Gold[i];
            var coin = GameObject.CreatePrimitive(PrimitiveShape.Cylinder, $"Gold{i + 1}");
            coin.Transform.SetParent(root.Transform, false);
            coin.Transform.Position = new Vector3(g.X, 0.8f, g.Z);
            gold[i] = coin.AddComponent<GoldObject>();
            gold[i].goldAmount = g.Amount;
        }
        return new Hazards(pendulums, bobs, radius, gold);
    }
}

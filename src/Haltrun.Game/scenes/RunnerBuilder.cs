using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The player's runner and the rivals, placed as the level file lays them out.</summary>
public static class RunnerBuilder
{
    public readonly record struct Runners(PlayerController Player, CharacterController[] Rivals);

    public static Runners Build(LevelData level)
    {
        var root = new GameObject("Runners");
        var p = level.Player;
        var player = Runner<PlayerController>(root.Transform, "Player", p.X, p.Z, p.Yaw);
        player.GameObject.Tag = "Player";
        player.moveSystem.speedMultiple = p.SpeedMultiple;
        player.skinController = player.GameObject.AddComponent<SkinController>();

        var rivals = new List<CharacterController>();
        foreach (var r in level.Rivals)
            rivals.Add(Rival(root.Transform, rivals.Count, r.X, r.Z, r.Yaw, r.SpeedMultiple));
        foreach (var g in level.RivalGroups)
            foreach (var (x, z) in RivalLayout.Positions(g))
                rivals.Add(Rival(root.Transform, rivals.Count, x, z, 0, g.SpeedMultiple));
        return new Runners(player, rivals.ToArray());
    }

    private static CharacterController Rival(Transform root, int index, float x, float z, float yaw, float speed)
    {
        var rival = Runner<CharacterController>(root, $"Rival{index + 1}", x, z, yaw);
        rival.GameObject.Tag = "Character";
        rival.moveSystem.speedMultiple = speed;
        return rival;
    }

    private static T Runner<T>(Transform root, string name, float x, float z, float yaw) where T : CharacterComponent, new()
    {
        var go = GameObject.CreatePrimitive(PrimitiveShape.Capsule, name);
        go.Transform.SetParent(root, false);
        go.Transform.Position = new Vector3(x, 1, z);
        go.Transform.Rotation = Quat.Euler(0, yaw, 0);
        go.AddComponent<CapsuleCollider>();
        return go.AddComponent<T>();
    }
}

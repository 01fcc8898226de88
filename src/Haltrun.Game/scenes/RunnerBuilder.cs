/*
 * Creates the player and then the rivals under one "Runners" root, with the level's shared death
 * forces in everyone's options. Individually listed rivals come first, followed by those
 * RivalLayout places for each group.
 */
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
        var player = RunnerFactory.CreatePlayer(new Vector3(p.X, 0, p.Z), Quat.Euler(0, p.Yaw, 0), Options(level, p.SpeedMultiple, p.TurnSpeedMultiplier, ""), root.Transform);

        var rivals = new List<CharacterController>();
        for (int i = 0; i < level.Rivals.Count; i++)
        {
            var r = level.Rivals[i];
            rivals.Add(Rival(level, root.Transform, rivals.Count, r.X, r.Z, r.Yaw, r.SpeedMultiple, r.TurnSpeedMultiplier, r.Skin, r.Pattens));
        }
        // Passing rivals.Count as the index lets group members carry on the numbering and outfit
        // cycle from the listed rivals.
        foreach (var g in level.RivalGroups)
            foreach (var (x, z) in RivalLayout.Positions(g))
                rivals.Add(Rival(level, root.Transform, rivals.Count, x, z, 0, g.SpeedMultiple, LevelDefaults.TurnSpeedMultiplier, "", g.Pattens));
        return new Runners(player, rivals.ToArray());
    }

    private static CharacterController Rival(LevelData level, Transform root, int index, float x, float z, float yaw,
        float speed, float turn, string skin, List<PattenData> pattens)
    {
        // Rivals wear the catalogue's outfits in turn unless the file names one.
        if (skin.Length == 0) skin = RunnerSkins.All[(index + 1) % RunnerSkins.All.Length].Name;
        // With six outfits, index 0 wears "1", index 4 wears "5" and index 5 wraps round to "0",
        // so the first rival does not start on the default outfit.
        var rival = RunnerFactory.CreateRival<CharacterController>(new Vector3(x, 0, z), Quat.Euler(0, yaw, 0), Options(level, speed, turn, skin), root);
        rival.GameObject.Name = $"Rival{index + 1}";
        RivalSetup.Apply(rival, pattens);
        return rival;
    }

    private static RunnerOptions Options(LevelData level, float speed, float turn, string skin)
    {
        var o = new RunnerOptions
        {
            speedMultiple = speed,
            turnSpeedMultiplier = turn,
            AddForce = level.Death.AddForce,
            upwardForce = level.Death.UpwardForce,
            RandomHit = level.Death.RandomHit,
        };
        // An empty name keeps the skin RunnerOptions starts with; this happens for the player,
        // since Rival has already filled in a name.
        if (skin.Length > 0) o.skin = skin;
        return o;
    }
}

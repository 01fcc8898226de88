namespace Haltrun.Game;

/// <summary>
/// Refuses hazards and walkways that reach a runner where it stands before the first touch:
/// nothing is wired up then, and a level whose runners die or ride off before it starts cannot be
/// played as authored.
/// </summary>
public static class LevelHazardCheck
{
    public static void CheckStarts(LevelData level, Action<string, string> error)
    {
        var starts = new List<(string Who, float X, float Z)> { ("the player", level.Player.X, level.Player.Z) };
        for (int i = 0; i < level.Rivals.Count; i++) starts.Add(($"rivals[{i}]", level.Rivals[i].X, level.Rivals[i].Z));
        for (int i = 0; i < level.RivalGroups.Count; i++)
            foreach (var (x, z) in RivalLayout.Positions(level.RivalGroups[i])) starts.Add(($"a rival of rivalGroups[{i}]", x, z));

        float r = RunnerFactory.Radius;
        for (int i = 0; i < level.Pendulums.Count; i++)
        {
            var p = level.Pendulums[i];
            // Wherever the swing is, the weight stays within length + radius of the pivot.
            float reach = p.Length + p.BobRadius + r;
            foreach (var s in starts)
                if (Sq(s.X - p.X) + Sq(s.Z - p.Z) < reach * reach)
                {
                    error($"pendulums[{i}]", $"its swing (reach {reach}) covers {s.Who} at ({s.X}, {s.Z}) before the level starts");
                    break;
                }
        }
        for (int i = 0; i < level.DeathZones.Count; i++)
        {
            var d = level.DeathZones[i];
            foreach (var s in starts)
                if (Math.Abs(s.X - d.X) < d.Width / 2 + r && Math.Abs(s.Z - d.Z) < d.Length / 2 + r)
                {
                    error($"deathZones[{i}]", $"it covers {s.Who} at ({s.X}, {s.Z}) before the level starts");
                    break;
                }
        }
        for (int i = 0; i < level.Walkways.Count; i++)
        {
            var w = level.Walkways[i];
            double yaw = w.Yaw * Math.PI / 180.0, sin = Math.Sin(yaw), cos = Math.Cos(yaw);
            foreach (var s in starts)
            {
                double dx = s.X - w.X, dz = s.Z - w.Z;
                double across = dx * cos - dz * sin, along = dx * sin + dz * cos;
                if (Math.Abs(across) < w.Width / 2 + r && Math.Abs(along) < w.Length / 2 + r)
                {
                    error($"walkways[{i}]", $"it carries {s.Who} at ({s.X}, {s.Z}) before the level starts");
                    break;
                }
            }
        }
    }

    private static float Sq(float v) => v * v;
}

namespace Haltrun.Game;

/// <summary>Figures about a level that tools and reports print.</summary>
public static class LevelSummary
{
    public static int RivalCount(LevelData level)
    {
        int n = level.Rivals.Count;
        foreach (var g in level.RivalGroups) n += Math.Max(0, g.Count);
        return n;
    }
}

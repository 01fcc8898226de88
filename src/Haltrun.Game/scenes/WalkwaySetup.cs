using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A walkway's authored speeds from the level file.</summary>
public static class WalkwaySetup
{
    public static void Apply(GameObject surface, WalkwayData d)
    {
    }
}

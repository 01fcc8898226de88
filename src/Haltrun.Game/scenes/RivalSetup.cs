using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A rival's authored values from the level file: its patterns and layer masks.</summary>
public static class RivalSetup
{
    public static void Apply(CharacterController rival, List<PattenData> pattens)
    {
    }
}

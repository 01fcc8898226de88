namespace Haltrun.Game;

/// <summary>Curve names a level file may use instead of explicit keys.</summary>
public static class CurvePresets
{
    public static readonly string[] Names = { "linear", "easeIn", "easeOut", "easeInOut", "constant" };

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;
}

using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The bot's finger: the raw pointer state the next frame's input is made from.</summary>
internal static class Pointer
{
    public static void Hold(Vector2 screen) => EngineRuntime.Current.Input.SetPointer(true, screen);

    public static void Lift(Vector2 screen) => EngineRuntime.Current.Input.SetPointer(false, screen);

    /// <summary>Down and up before the next frame: one frame down, the next up.</summary>
    public static void Tap(Vector2 screen)
    {
        Hold(screen);
        Lift(screen);
    }
}

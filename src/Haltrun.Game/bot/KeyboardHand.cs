using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The bot's hands on the keyboard: Space held while it runs, the arrow keys nearest to the way
/// it wants to go (eight directions), everything let go to stop, Enter on a focused button.
/// </summary>
internal static class KeyboardHand
{
    /// <summary>sin 22.5°: a component below this share of the direction leaves its arrow up.</summary>
    private const float Octant = 0.383f;

    public static void Run(Vector2 stick)
    {
        var input = EngineRuntime.Current.Input;
        input.SetKey(Key.Space, true);
        input.SetKey(Key.Right, stick.X > Octant);
        input.SetKey(Key.Left, stick.X < -Octant);
        input.SetKey(Key.Up, stick.Y > Octant);
        input.SetKey(Key.Down, stick.Y < -Octant);
    }

    public static void LetGo()
    {
        var input = EngineRuntime.Current.Input;
        input.SetKey(Key.Space, false);
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Up, false);
        input.SetKey(Key.Down, false);
    }

    public static void PressEnter() => EngineRuntime.Current.Input.TapKey(Key.Enter);
}

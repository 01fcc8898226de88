using System.Numerics;
using Haltrun.Engine;
using Raylib_cs;

namespace Haltrun.Desktop;

/// <summary>
/// Copies raylib's mouse, touch and keyboard state into the engine's input before each frame.
/// The left mouse button is the primary pointer; a touch, where the device has one, stands in for it.
/// Positions are flipped to the engine's bottom-left origin.
/// </summary>
internal static class InputFeeder
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeyMap();

    public static void Feed(InputState input, int screenHeight)
    {
        bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 position = Raylib.GetMousePosition();
        bool touch = false;
        if (!mouse && Raylib.GetTouchPointCount() > 0)
        {
            touch = true;
            position = Raylib.GetTouchPosition(0);
        }
        input.IsTouch = touch;
        input.SetPointer(mouse || touch, new Vector2(position.X, screenHeight - position.Y));

        for (int i = 0; i < keys.Length; i++)
            input.SetKey(keys[i].Key, Raylib.IsKeyDown(keys[i].Raylib));
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}

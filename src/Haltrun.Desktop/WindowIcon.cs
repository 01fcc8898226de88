using Raylib_cs;

namespace Haltrun.Desktop;

/// <summary>The window's icon, painted at start-up: a runner in mid-stride on the game's pink disc.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static void Apply()
    {
        var image = Paint();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>RGBA pixels, as the window system wants them.</summary>
    public static Image Paint()
    {
        var pink = new Color(245, 81, 143, 255);
        var white = new Color(255, 255, 255, 255);
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref image, 32, 32, 31, pink);
        Raylib.ImageDrawCircle(ref image, 36, 15, 7, white);                                       // head
        Raylib.ImageDrawLineEx(ref image, new(34, 24), new(29, 39), 8, white);                     // body
        Raylib.ImageDrawLineEx(ref image, new(29, 39), new(40, 50), 6, white);                     // front leg
        Raylib.ImageDrawLineEx(ref image, new(29, 39), new(19, 49), 6, white);                     // back leg
        Raylib.ImageDrawLineEx(ref image, new(33, 28), new(44, 33), 5, white);                     // front arm
        Raylib.ImageDrawLineEx(ref image, new(33, 28), new(22, 27), 5, white);                     // back arm
        return image;
    }
}

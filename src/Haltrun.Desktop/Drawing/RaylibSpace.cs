using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineColor = Haltrun.Engine.Color;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// The edge between engine space and raylib's. The engine is left-handed (+X right, +Y up,
/// +Z forward); raylib renders right-handed, so X is mirrored on the way in. Screen points are
/// bottom-left in the engine and top-left in raylib.
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    /// <summary>Engine screen point (bottom-left origin) to raylib's (top-left origin).</summary>
    public static Vector2 ToRaylibScreen(Vector2 engine, float screenHeight) => new(engine.X, screenHeight - engine.Y);

    public static Vector2 ToEngineScreen(Vector2 raylib, float screenHeight) => new(raylib.X, screenHeight - raylib.Y);

    public static Color ToColor(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

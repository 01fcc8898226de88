using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A UI rectangle as it lands on the screen, in pixels (origin bottom-left, y up): the corner
/// that was the rectangle's lower-left, and the two edge vectors along its width and height.
/// Rotation and scale of every ancestor are already applied, so a drawer needs nothing else.
/// </summary>
public readonly record struct ScreenQuad(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    public float Width => AxisX.Length();
    public float Height => AxisY.Length();
    public Vector2 Center => Origin + (AxisX + AxisY) * 0.5f;

    /// <summary>Counter-clockwise angle of the width edge from the screen's x axis, in degrees.</summary>
    public float RotationDegrees => MathF.Atan2(AxisX.Y, AxisX.X) * Mathf.Rad2Deg;

    /// <summary>Corners in order lower-left, upper-left, upper-right, lower-right (before rotation).</summary>
    public Vector2 Corner(int index) => index switch
    {
        0 => Origin,
        1 => Origin + AxisY,
        2 => Origin + AxisX + AxisY,
        3 => Origin + AxisX,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A quad has corners 0 to 3."),
    };

    /// <summary>Axis-aligned bounds of the four corners.</summary>
    public Rect Bounds
    {
        get
        {
            var a = Origin; var b = Origin + AxisY; var c = Origin + AxisX + AxisY; var d = Origin + AxisX;
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when the quad has collapsed (a zero scale somewhere up the tree).</summary>
    public bool IsDegenerate => MathF.Abs(AxisX.X * AxisY.Y - AxisX.Y * AxisY.X) < 1e-6f;
}

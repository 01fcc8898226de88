/*
 * Builds small UI objects for tests and compares floats, vectors and rectangles within a
 * tolerance. The builders rest on each other: Button adds its component to the object made by
 * Image, which in turn adds its own to the one made by Rect.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UiFixture
{
    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 position = default,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
        => UiBuilder.Rect(parent, name, size, position, anchorMin, anchorMax, pivot);

    public static Image Image(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Rect(parent, name, size, position);
        return rt.GameObject.AddComponent<Image>();
    }

    public static Button Button(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var img = Image(parent, name, size, position);
        return img.GameObject.AddComponent<Button>();
    }

    public static void AssertNear(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Limits the straight-line distance between the points, not the difference on each axis.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares position and size value by value, with a default tolerance of 0.01, ten times wider
    /// than in the other overloads.
    /// </summary>
    public static void AssertNear(Rect expected, Rect actual, float tolerance = 1e-2f)
        => Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
                       && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
}

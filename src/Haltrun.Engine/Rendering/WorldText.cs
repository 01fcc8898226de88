using System.Numerics;

namespace Haltrun.Engine;

public enum WorldTextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A line of text standing in the world, drawn by the desktop facing the camera (or in the
/// plane of its transform when <see cref="FaceCamera"/> is off). Its height follows the
/// object's scale, so growing the object grows the text; <see cref="Alpha"/> fades it.
/// </summary>
public sealed class WorldText : Behaviour
{
    private string text = "";
    private float size = 0.5f;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's opacity alone, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Mathf.Clamp01(value));
    }

    /// <summary>Height of a line in world units before the object's scale.</summary>
    public float Size
    {
        get => size;
        set => size = value >= 0 && float.IsFinite(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"WorldText on '{GameObjectOrNull?.Name}': size must be a finite number, zero or more.");
    }

    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;

    public bool FaceCamera { get; set; } = true;

    /// <summary>A dark rim around the letters so they read over any background.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>Line height in world units with the object's scale applied.</summary>
    public float WorldHeight => size * MathF.Abs(Transform.LossyScale.Y);

    /// <summary>Whether there is anything to draw.</summary>
    public bool IsVisible => IsActiveAndEnabled && text.Length > 0 && Color.A > 0.002f && WorldHeight > 0;

    /// <summary>
    /// Where the text's anchor lands on screen (pixels, origin bottom-left) and its line height
    /// in pixels, as seen by <paramref name="camera"/>; false when it is behind the camera.
    /// </summary>
    public bool TryGetScreenPlacement(Camera camera, out Vector2 screenPoint, out float pixelHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var p = camera.WorldToScreenPoint(Transform.Position);
        screenPoint = new Vector2(p.X, p.Y);
        if (!camera.Orthographic && p.Z <= camera.NearClipPlane)
        {
            pixelHeight = 0;
            return false;
        }
        float worldPerScreen = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * p.Z * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        pixelHeight = worldPerScreen <= 0 ? 0 : WorldHeight / worldPerScreen * camera.PixelHeight;
        return true;
    }
}

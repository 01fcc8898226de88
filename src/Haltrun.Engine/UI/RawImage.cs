namespace Haltrun.Engine;

/// <summary>
/// Shows a texture (a <see cref="RenderTexture"/> a camera draws into, or a <see cref="Texture2D"/>)
/// stretched over its rectangle, tinted by its colour. <see cref="UvRect"/> picks the part of the
/// texture shown, in 0..1 from the texture's bottom-left corner. Without a texture it draws nothing.
/// </summary>
public sealed class RawImage : Graphic
{
    public static readonly Rect FullUv = new(0f, 0f, 1f, 1f);

    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = FullUv;

    /// <summary>True when there is a live texture to show.</summary>
    public bool HasTexture => Texture is { IsDestroyed: false };
}

namespace Haltrun.Engine;

/// <summary>
/// A stretch of a label's text with one style, on one line (line 0 is the top line).
/// <see cref="Color"/> is the colour a rich-text tag gave it, or null for the label's own colour.
/// </summary>
public readonly record struct TextRun(string Text, int Line, Color? Color, bool Bold, bool Italic)
{
    /// <summary>The colour to draw with; a tag colour keeps the label's alpha so fades still apply.</summary>
    public Color Resolve(Color labelColor)
        => Color is { } c ? c.WithAlpha(c.A * labelColor.A) : labelColor;
}

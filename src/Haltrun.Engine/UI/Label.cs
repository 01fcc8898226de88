using System.Runtime.InteropServices;

namespace Haltrun.Engine;

/// <summary>Where text sits inside a label's rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label. With <see cref="RichText"/> on, <c>&lt;color=#rrggbb&gt;</c> (also #rgb, #rrggbbaa
/// and a few colour names), <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> style the text; a colour closes with
/// <c>&lt;/color&gt;</c> or with a closing tag that repeats the value (<c>&lt;/color=#f5518f&gt;</c>).
/// Tags it does not know, and closers with nothing open, are shown as written. The text is parsed
/// into <see cref="Runs"/> once per change of <see cref="Text"/>, never per frame.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private bool richText = true;
    private bool parsed;
    private List<TextRun> runs = new();
    private string displayText = "";
    private int lineCount = 1;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(value, text, StringComparison.Ordinal)) return;
            text = value;
            parsed = false;
        }
    }

    public bool RichText
    {
        get => richText;
        set { if (richText != value) { richText = value; parsed = false; } }
    }

    /// <summary>Font size in canvas units (the height of a line).</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>The font size on the screen, in pixels.</summary>
    public float ScreenFontSize
    {
        get
        {
            var rt = RectTransform;
            var q = rt.GetScreenQuad();
            float h = rt.LocalRect.Height;
            if (h > 1e-6f) return FontSize * q.Height / h;
            var ux = rt.Transform.TransformVector(System.Numerics.Vector3.UnitY);
            return FontSize * new System.Numerics.Vector2(ux.X, ux.Y).Length();
        }
    }

    /// <summary>The text as shown, tags removed.</summary>
    public string DisplayText { get { EnsureParsed(); return displayText; } }

    /// <summary>Styled runs in reading order, split at line breaks; the span stays valid until the text changes.</summary>
    public ReadOnlySpan<TextRun> Runs { get { EnsureParsed(); return CollectionsMarshal.AsSpan(runs); } }

    /// <summary>Number of lines, counting empty ones.</summary>
    public int LineCount { get { EnsureParsed(); return lineCount; } }

    private void EnsureParsed()
    {
        if (parsed) return;
        runs.Clear();
        RichTextParser.Parse(text, richText, runs, out displayText, out lineCount);
        parsed = true;
    }

    internal override void OnCloned()
    {
        runs = new List<TextRun>();
        parsed = false;
    }
}

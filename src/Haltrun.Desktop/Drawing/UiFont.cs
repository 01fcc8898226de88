using System.Numerics;
using System.Text;
using Haltrun.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// The game's one font (assets/fonts), rasterised once at a large size with mipmaps so it stays
/// crisp when drawn smaller. Text is measured and drawn glyph by glyph from spans, so UI
/// drawing allocates nothing (raylib's string overloads marshal a copy every call).
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    private const int BaseSize = 64;
    private readonly bool owned;

    public UiFont(string assetsDir)
    {
        var path = Path.Combine(assetsDir, "fonts", FileName);
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            Font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            owned = Font.Texture.Id != 0;
        }
        if (!owned)
        {
            Debug.LogWarning($"UiFont :: Load :: font '{path}' could not be loaded; using raylib's built-in font.");
            Font = Raylib.GetFontDefault();
        }
        else
        {
            var tex = Font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            var f = Font;
            f.Texture = tex;
            Font = f;
        }
    }

    public Font Font { get; }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the UI uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x2764, 0x00D7, 0x2212 })
            if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }

    private float Scale(float size) => size / Font.BaseSize;

    public float LineHeight(float size) => size * 1.15f;

    /// <summary>Horizontal advance of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        int index = Raylib.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
        return advance * Scale(size);
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(rune.Value, size);
        return w;
    }

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/> (raylib screen space); returns the pen's end x.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RColor color)
    {
        float x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp != ' ') Raylib.DrawTextCodepoint(Font, cp, new Vector2(x, topLeft.Y), size, color);
            x += Advance(cp, size);
        }
        return x;
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

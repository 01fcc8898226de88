/*
 * Queues text objects through Add, then Draw turns each into textured quads, one per non-space
 * glyph and pass, and empties the queue. Text must therefore be added again for every frame it
 * should appear in. Draw works out the line's axes, scale and top-left corner in world units, and
 * Line walks the glyphs from there. The render state Draw changes is put back before it returns,
 * with the emitter flushed on both sides of the change.
 */
using System.Numerics;
using Haltrun.Engine;
using Raylib_cs;
using EngineColor = Haltrun.Engine.Color;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// World-space text: glyph quads from the UI font's atlas, standing at the object's position,
/// facing the camera (or lying in the transform's plane, read from its -Z side), one line high
/// as <see cref="WorldText.WorldHeight"/>, centred vertically on the anchor. Depth-tested but
/// not depth-writing, drawn after the solid scene; the shadow is a dark rim drawn first.
/// </summary>
internal sealed unsafe class WorldTextDrawer
{
    private readonly MeshEmitter emitter;
    private readonly UiFont font;
    private readonly List<WorldText> texts = new();

    public WorldTextDrawer(MeshEmitter emitter, UiFont font)
    {
        this.emitter = emitter;
        this.font = font;
    }

    public void Add(WorldText text)
    {
        if (text.IsVisible) texts.Add(text);
    }

    public void Draw(in CameraView view, Camera cam)
    {
        if (texts.Count == 0) return;
        // Geometry still pending in the emitter must go out under the old state, before depth
        // writes and culling are switched off.
        emitter.Flush();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            var tr = t.Transform;
            var anchor = tr.Position;
            float height = t.WorldHeight;
            // The radius allows one line height per character plus one, because left- or
            // right-aligned text extends its full width to one side of the anchor. Five characters
            // at height 2 give 12.
            if (!view.SphereVisible(anchor, height * (t.Text.Length + 1))) continue;
            Vector3 right, up;
            if (t.FaceCamera) { right = cam.Transform.Right; up = cam.Transform.Up; }
            else { right = tr.Right; up = tr.Up; }
            // With height 2 and a base size of 32, one atlas pixel covers 0.0625 world units.
            float scale = height / font.Font.BaseSize;
            float width = font.Measure(t.Text, font.Font.BaseSize) * scale;
            // For a width of 4 the line starts at 0, -4 or -2 along the right axis.
            float startX = t.Alignment switch { WorldTextAlignment.Left => 0f, WorldTextAlignment.Right => -width, _ => -width * 0.5f };
            var origin = anchor + right * startX + up * (height * 0.5f); // top-left of the line
            if (t.Shadow)
            {
                // The rim's alpha follows the text's, so both fade together. Four copies shifted
                // diagonally by 5% of the height form the outline, and the text goes last to cover
                // their middle.
                var rim = new EngineColor(0f, 0f, 0f, t.Color.A * 0.6f);
                float d = height * 0.05f;
                Line(t.Text, origin + (right - up) * d, right, up, scale, rim);
                Line(t.Text, origin + (-right - up) * d, right, up, scale, rim);
                Line(t.Text, origin + (right + up) * d, right, up, scale, rim);
                Line(t.Text, origin + (-right + up) * d, right, up, scale, rim);
            }
            Line(t.Text, origin, right, up, scale, t.Color);
        }
        // The quads must be drawn before the state is restored.
        emitter.Flush();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        texts.Clear();
    }

    /// <summary>One line of glyphs; <paramref name="scale"/> is world units per atlas pixel.</summary>
    private void Line(string text, Vector3 topLeft, Vector3 right, Vector3 up, float scale, EngineColor color)
    {
        var f = font.Font;
        uint tex = f.Texture.Id;
        float texW = f.Texture.Width, texH = f.Texture.Height;
        float pad = f.GlyphPadding;
        float pen = 0;
        // Goes by rune, not char, so a surrogate pair yields one glyph.
        foreach (var rune in text.AsSpan().EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(f, rune.Value);
            var glyph = f.Glyphs[index];
            var rec = f.Recs[index];
            // A space emits no quad but still advances the pen below.
            if (rune.Value != ' ')
            {
                // Offsets are in atlas pixels with y growing downwards, hence the subtraction of
                // up * y in the corners.
                float x0 = (pen + glyph.OffsetX - pad) * scale, y0 = (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2 * pad) * scale, y1 = y0 + (rec.Height + 2 * pad) * scale;
                var tl = topLeft + right * x0 - up * y0;
                var tr = topLeft + right * x1 - up * y0;
                var br = topLeft + right * x1 - up * y1;
                var bl = topLeft + right * x0 - up * y1;
                // The texture rectangle grows by the same padding as the quad, so the glyph keeps
                // its size and its edges are not cut off.
                var uv0 = new Vector2((rec.X - pad) / texW, (rec.Y - pad) / texH);
                var uv1 = new Vector2((rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH);
                emitter.EmitTexturedQuad(tl, tr, br, bl, uv0, uv1, tex, color);
            }
            // A glyph with no advance of its own moves the pen by its rectangle's width.
            pen += glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
        }
    }
}

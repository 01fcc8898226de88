using System.Numerics;
using Haltrun.Engine;
using Raylib_cs;
using EngineImage = Haltrun.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Draws the screen canvases over the scene, lowest sort order first, each in its own draw
/// order. Every graphic is drawn in the frame of its screen quad (moved and rotated with rlgl's
/// matrix), so rotated and scaled widgets need nothing special. Buffers are reused.
/// </summary>
internal sealed class UiDrawer
{
    private const int Segments = 12;
    private readonly UiFont font;
    private readonly GpuTextures gpu;
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private float[] lineWidths = new float[8];

    public UiDrawer(UiFont font, GpuTextures gpu)
    {
        this.font = font;
        this.gpu = gpu;
    }

    public void Draw(int screenHeight)
    {
        Canvas.GetActiveCanvases(canvases);
        if (canvases.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored widgets keep their faces
        var focused = FocusToShow(out var focusCanvas);
        for (int c = 0; c < canvases.Count; c++)
        {
            if (c > 0 && focused is not null && ReferenceEquals(canvases[c - 1], focusCanvas)) DrawFocus(focused, screenHeight);
            canvases[c].GetDrawList(graphics);
            for (int g = 0; g < graphics.Count; g++)
            {
                switch (graphics[g])
                {
                    case EngineImage image: DrawImage(image, screenHeight); break;
                    case Label label: DrawLabel(label, screenHeight); break;
                    case RawImage raw: DrawRawImage(raw, screenHeight); break;
                }
            }
        }
        if (focused is not null && ReferenceEquals(canvases[^1], focusCanvas)) DrawFocus(focused, screenHeight);
        graphics.Clear();
        canvases.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The keyboard focus frame, here and on the desktop's own dialogs.</summary>
    internal static readonly RColor FocusColor = new(255, 200, 61, 255);

    /// <summary>The control with the keyboard focus, while the player uses the keyboard or a gamepad, and its root canvas.</summary>
    private static Selectable? FocusToShow(out Canvas? canvas)
    {
        canvas = null;
        var focused = UiNavigation.Current.Focused;
        if (focused is null || Input.LastDevice is not (InputDevice.Keyboard or InputDevice.Gamepad)) return null;
        for (var t = focused.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) canvas = c;
        return canvas is null ? null : focused;
    }

    /// <summary>A rounded frame round the focused control, drawn over its canvas (under any canvas above).</summary>
    private static void DrawFocus(Selectable focused, int screenHeight)
    {
        if (focused.GetComponent<RectTransform>() is not { } rt) return;
        var quad = rt.GetScreenQuad();
        if (quad.IsDegenerate) return;
        var size = EnterQuad(quad, screenHeight);
        float scale = UnitScale(rt);
        float pad = 14f * scale, thick = 8f * scale;
        var rect = new Rectangle(-pad, -pad, size.X + 2 * pad, size.Y + 2 * pad);
        // Round like the pill buttons, but a square card keeps square-ish corners.
        float shorter = MathF.Min(rect.Width, rect.Height);
        float radius = MathF.Min(shorter * 0.5f, 60f * scale);
        Raylib.DrawRectangleRoundedLinesEx(rect, MathF.Min(1f, radius * 2f / shorter), Segments, MathF.Max(2f, thick), FocusColor);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Moves rlgl's origin to the quad's upper-left corner, x along its width and y down its
    /// height, in raylib pixels; returns the quad's size. Pair with <see cref="Rlgl.PopMatrix"/>.
    /// </summary>
    private static Vector2 EnterQuad(in ScreenQuad q, int screenHeight)
    {
        var upperLeft = RaylibSpace.ToRaylibScreen(q.Corner(1), screenHeight);
        Rlgl.PushMatrix();
        Rlgl.Translatef(upperLeft.X, upperLeft.Y, 0);
        float angle = q.RotationDegrees;
        if (MathF.Abs(angle) > 0.01f) Rlgl.Rotatef(-angle, 0, 0, 1); // y down: the engine's ccw is raylib's negative angle
        return new Vector2(q.Width, q.Height);
    }

    /// <summary>Screen pixels per canvas unit for this graphic.</summary>
    private static float UnitScale(Graphic g)
    {
        var rt = g.RectTransform;
        float h = rt.LocalRect.Height;
        if (h > 1e-6f) return rt.GetScreenQuad().Height / h;
        return g.Canvas?.ScaleFactor ?? 1f;
    }

    private static float UnitScale(RectTransform rt)
    {
        float h = rt.LocalRect.Height;
        return h > 1e-6f ? rt.GetScreenQuad().Height / h : 1f;
    }

    private static void DrawImage(EngineImage image, int screenHeight)
    {
        var color = image.DrawColor;
        if (color.A <= 0.001f || image.FillAmount <= 0f) return;
        var quad = image.GetFillQuad();
        if (quad.IsDegenerate) return;
        var rc = RaylibSpace.ToColor(color);
        var size = EnterQuad(quad, screenHeight);
        var rect = new Rectangle(0, 0, size.X, size.Y);
        switch (image.Shape)
        {
            case ImageShape.RoundedRect:
                RoundedRect(rect, image.CornerRadius * UnitScale(image), rc);
                break;
            case ImageShape.Circle:
                Raylib.DrawEllipse((int)MathF.Round(size.X * 0.5f), (int)MathF.Round(size.Y * 0.5f), size.X * 0.5f, size.Y * 0.5f, rc);
                break;
            case ImageShape.Ring:
            {
                float outer = MathF.Min(size.X, size.Y) * 0.5f;
                float inner = MathF.Max(0f, outer - image.RingThickness * UnitScale(image));
                Raylib.DrawRing(size * 0.5f, inner, outer, 0, 360, Segments * 4, rc);
                break;
            }
            case ImageShape.Icon:
                Icon(image.IconName, rect, rc);
                break;
            default:
                Raylib.DrawRectangleRec(rect, rc);
                break;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// A texture stretched over the quad. GPU copies hold their bottom row first (render targets
    /// by nature, uploads to match), so the source rectangle runs up the texture with a negative
    /// height, which raylib draws flipped: upright on the screen.
    /// </summary>
    private void DrawRawImage(RawImage raw, int screenHeight)
    {
        var color = raw.DrawColor;
        var texture = raw.Texture;
        if (color.A <= 0.001f || texture is null || texture.IsDestroyed) return;
        var quad = raw.GetScreenQuad();
        if (quad.IsDegenerate) return;
        // Resolved before the quad's matrix is pushed: a first use may clear a new target.
        if (!gpu.TryGetTexture(texture, out var gpuTexture)) return;
        var uv = raw.UvRect;
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, -uv.Height * texture.Height);
        var size = EnterQuad(quad, screenHeight);
        Raylib.DrawTexturePro(gpuTexture, source, new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0f, RaylibSpace.ToColor(color));
        Rlgl.PopMatrix();
    }

    private static void RoundedRect(Rectangle rect, float radius, RColor color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || shorter <= 1f) { Raylib.DrawRectangleRec(rect, color); return; }
        // raylib's roundness is the corner radius over half the shorter side.
        float roundness = MathF.Min(1f, radius * 2f / shorter);
        Raylib.DrawRectangleRounded(rect, roundness, Segments, color);
    }

    /// <summary>The few named icons the game uses, painted from shapes; anything else is a rounded tile.</summary>
    private static void Icon(string? name, Rectangle rect, RColor color)
    {
        var centre = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        switch (name)
        {
            case "coin":
                Raylib.DrawCircleV(centre, r, color);
                Raylib.DrawRing(centre, r * 0.62f, r * 0.78f, 0, 360, Segments * 3, Darker(color));
                break;
            case "lock":
                Raylib.DrawRing(new Vector2(centre.X, centre.Y - r * 0.2f), r * 0.3f, r * 0.45f, 180, 360, Segments * 2, color);
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - r * 0.6f, centre.Y - r * 0.2f, r * 1.2f, r * 0.95f), 0.3f, Segments, color);
                break;
            default:
                RoundedRect(rect, r * 0.35f, color);
                break;
        }
    }

    private static RColor Darker(RColor c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);

    private void DrawLabel(Label label, int screenHeight)
    {
        var labelColor = label.DrawColor;
        if (labelColor.A <= 0.001f) return;
        var runs = label.Runs;
        if (runs.Length == 0) return;
        var quad = label.GetScreenQuad();
        if (quad.IsDegenerate) return;
        float size = label.ScreenFontSize;
        if (size < 1f) return;

        int lines = Math.Max(1, label.LineCount);
        if (lineWidths.Length < lines) lineWidths = new float[lines * 2];
        Array.Clear(lineWidths, 0, lines);
        foreach (var run in runs)
            if (run.Line < lines) lineWidths[run.Line] += font.Measure(run.Text, size);

        var box = EnterQuad(quad, screenHeight);
        float lineHeight = size;
        float textHeight = lines * lineHeight;
        float top = label.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => 0f,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => box.Y - textHeight,
            _ => (box.Y - textHeight) * 0.5f,
        };
        float horizontal = label.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => 0f,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => 1f,
            _ => 0.5f,
        };

        int currentLine = -1;
        float x = 0;
        foreach (var run in runs)
        {
            if (run.Line != currentLine)
            {
                currentLine = run.Line;
                float width = run.Line < lines ? lineWidths[run.Line] : 0f;
                x = (box.X - width) * horizontal;
            }
            var rc = RaylibSpace.ToColor(run.Resolve(labelColor));
            x = font.Draw(run.Text, new Vector2(x, top + run.Line * lineHeight), size, rc);
        }
        Rlgl.PopMatrix();
    }
}

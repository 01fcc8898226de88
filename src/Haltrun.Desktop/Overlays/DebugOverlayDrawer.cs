using System.Numerics;
using System.Text;
using Haltrun.Desktop.Drawing;
using Haltrun.Engine;
using Haltrun.Game;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Haltrun.Desktop.Overlays;

/// <summary>
/// F3's debug overlay, over everything in the top-left corner: a graph of the last frames' times
/// (the interval between frames and the engine's own share of it), the drawing's figures, and
/// <see cref="DebugReport"/>'s lines on the game and its services. Frame times are always kept
/// (a few array writes); the text is rebuilt a few times a second, only while the overlay is
/// open, into buffers it reuses.
/// </summary>
internal sealed class DebugOverlayDrawer : IDisposable
{
    public const int FramesKept = 240;
    public const double RefreshSeconds = 0.25;
    /// <summary>The graph's full height, in milliseconds (two 60 Hz frames).</summary>
    public const float GraphMilliseconds = 33.4f;

    private static readonly RColor Back = new(12, 14, 24, 200);
    private static readonly RColor Ink = new(235, 238, 245, 255);
    private static readonly RColor Interval = new(90, 200, 255, 255);
    private static readonly RColor Work = new(255, 190, 60, 255);
    private static readonly RColor Budget = new(255, 255, 255, 90);

    private readonly UiFont font;
    private readonly DebugFeed feed = new();
    private readonly float[] intervalMs = new float[FramesKept];
    private readonly float[] workMs = new float[FramesKept];
    private int next, kept;
    private readonly StringBuilder text = new(2048);
    private char[] chars = new char[2048];
    private int length;
    private double refreshedAt = double.NegativeInfinity;
    private long trianglesSeen, flushesSeen, recorded, recordedSeen;

    public DebugOverlayDrawer(UiFont font) => this.font = font;

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    /// <summary>One frame's length and the part of it the engine frame (update and drawing) took.</summary>
    public void RecordFrame(double seconds, double workSeconds)
    {
        intervalMs[next] = (float)(seconds * 1000.0);
        workMs[next] = (float)(workSeconds * 1000.0);
        next = (next + 1) % FramesKept;
        kept = Math.Min(kept + 1, FramesKept);
        recorded++;
    }

    public void Draw(int w, int h, SceneDrawer scene)
    {
        if (!Visible) return;
        float size = Math.Clamp(Math.Min(w, h) / 42f, 12f, 20f);
        float line = font.LineHeight(size);
        float pad = size * 0.6f;
        float panelW = Math.Min(w - 2 * pad, size * 40f);
        float graphH = size * 4f;
        double now = Raylib.GetTime();
        if (now - refreshedAt >= RefreshSeconds)
        {
            refreshedAt = now;
            Rebuild(scene);
        }
        int lines = 1;
        for (int i = 0; i < length; i++) if (chars[i] == '\n') lines++;
        float panelH = pad * 3 + graphH + lines * line;
        Raylib.DrawRectangleRec(new Rectangle(pad, pad, panelW, panelH), Back);

        // Graph: one bar per frame, oldest on the left; the line marks a 60 Hz frame.
        float gx = pad * 2, gy = pad * 2, gw = panelW - pad * 2;
        float bar = gw / FramesKept;
        for (int i = 0; i < kept; i++)
        {
            int k = (next - kept + i + FramesKept) % FramesKept;
            float x = gx + (FramesKept - kept + i) * bar;
            float total = Math.Min(intervalMs[k], GraphMilliseconds) / GraphMilliseconds * graphH;
            float work = Math.Min(workMs[k], GraphMilliseconds) / GraphMilliseconds * graphH;
            Raylib.DrawRectangleRec(new Rectangle(x, gy + graphH - total, Math.Max(1f, bar), total), Interval);
            Raylib.DrawRectangleRec(new Rectangle(x, gy + graphH - work, Math.Max(1f, bar), work), Work);
        }
        float budget = gy + graphH - 16.67f / GraphMilliseconds * graphH;
        Raylib.DrawRectangleRec(new Rectangle(gx, budget, gw, 1f), Budget);

        float y = gy + graphH + pad;
        int start = 0;
        for (int i = 0; i <= length; i++)
        {
            if (i < length && chars[i] != '\n') continue;
            font.Draw(Fit(chars.AsSpan(start, i - start), panelW - pad * 2, size), new Vector2(gx, y), size, Ink);
            y += line;
            start = i + 1;
        }
    }

    /// <summary>The longest head of <paramref name="s"/> that fits <paramref name="width"/>.</summary>
    private ReadOnlySpan<char> Fit(ReadOnlySpan<char> s, float width, float size)
    {
        float x = 0;
        for (int i = 0; i < s.Length; i++)
        {
            x += font.Advance(s[i], size);
            if (x > width) return s[..i];
        }
        return s;
    }

    private void Rebuild(SceneDrawer scene)
    {
        text.Clear();
        float mean = 0, worst = 0, work = 0;
        for (int i = 0; i < kept; i++)
        {
            mean += intervalMs[i];
            work += workMs[i];
            worst = Math.Max(worst, intervalMs[i]);
        }
        if (kept > 0) { mean /= kept; work /= kept; }
        text.Append("frame ").Append(mean.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        if (mean > 0) text.Append(" (").Append((int)MathF.Round(1000f / mean)).Append(" fps)");
        text.Append(", engine ").Append(work.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))
            .Append(" ms, worst ").Append(worst.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms\n");
        // The drawing counts add up over the run: the figures are per frame since the last rebuild.
        long triangles = scene.Emitter.BatchedTriangles, flushes = scene.Emitter.BatchFlushes;
        long frames = Math.Max(1, recorded - recordedSeen);
        text.Append("drawn: ").Append(scene.DrawnCount).Append(" renderers, ")
            .Append((triangles - trianglesSeen) / frames).Append(" triangles and ")
            .Append((flushes - flushesSeen) / frames).Append(" batches a frame, ")
            .Append(scene.TargetRenders).Append(" texture renders\n");
        trianglesSeen = triangles;
        flushesSeen = flushes;
        recordedSeen = recorded;
        DebugReport.Write(text, feed);
        if (text.Length > 0 && text[^1] == '\n') text.Length--;
        length = text.Length;
        if (chars.Length < length) chars = new char[length * 2];
        text.CopyTo(0, chars, length);
    }

    public void Dispose() => feed.Dispose();
}

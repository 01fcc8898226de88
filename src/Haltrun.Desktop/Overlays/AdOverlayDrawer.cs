/*
 * Paints any visible banner and full-screen ad with immediate raylib calls, working afresh from
 * the AdOverlay service's state each time Draw runs. Draw picks the scales, then hands over to the
 * banner, card or video painter, and the close button goes on last so it lies on top. AdOverlay's
 * rectangles measure Y from the bottom of the window while raylib measures from the top, so they
 * pass through ToRaylib first. The countdown texts share one character buffer, so each composed
 * text has to be drawn before the next is composed.
 */
using System.Numerics;
using Haltrun.Desktop.Drawing;
using Haltrun.Engine;
using Haltrun.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Haltrun.Desktop.Overlays;

/// <summary>
/// Draws the ad stand-ins' overlay above the game's interface: the banner at the bottom centre,
/// then a full-screen ad over everything (a card with the serving network's name, or a video
/// with its progress bar and countdown), each with its close button once it may be closed.
/// Sizes come from <see cref="AdOverlay"/>'s layout, so what is drawn is what a press hits.
/// Numbers are written into a reused buffer: drawing allocates nothing.
/// </summary>
internal sealed class AdOverlayDrawer
{
    private static readonly RColor Backdrop = new(12, 14, 26, 238);
    private static readonly RColor CardTop = new(74, 144, 226, 255);
    private static readonly RColor CardBody = new(250, 250, 252, 255);
    private static readonly RColor Ink = new(33, 37, 52, 255);
    private static readonly RColor Soft = new(110, 116, 136, 255);
    private static readonly RColor Accent = new(255, 200, 61, 255);
    private static readonly RColor Go = new(46, 204, 113, 255);
    private static readonly RColor BannerBack = new(255, 255, 255, 250);
    private static readonly RColor BannerEdge = new(190, 196, 210, 255);
    private static readonly RColor White = new(255, 255, 255, 255);

    private readonly UiFont font;
    /// <summary>
    /// Holds one composed line at a time. The longest, "Reward in " with a ten-digit number and "
    /// s", takes 22 characters; a prefix or suffix that overran the buffer would make CopyTo throw.
    /// </summary>
    private readonly char[] text = new char[48];

    public AdOverlayDrawer(UiFont font) => this.font = font;

    public void Draw(EngineRuntime runtime, int width, int height)
    {
        if (!runtime.HasService<AdOverlay>()) return;
        var overlay = runtime.Service<AdOverlay>();
        // The banner is sized by the point scale and full-screen ads by the page scale, so the two
        // must not be swapped.
        float s = AdOverlay.PointScale(width, height), page = AdOverlay.PageScale(width, height);
        var banner = overlay.VisibleBanner;
        var ad = overlay.FullScreen;
        if (banner is null && ad is null) return;
        // Sends what is already queued to the GPU, so the overlay starts with an empty batch on
        // top of it; the call at the end likewise pushes out the overlay's own shapes before
        // returning.
        Rlgl.DrawRenderBatchActive();
        if (banner is not null) DrawBanner(banner, width, height, s);
        if (ad is not null)
        {
            Raylib.DrawRectangle(0, 0, width, height, Backdrop);
            if (ad.Kind == FullScreenAdKind.Video) DrawVideo(ad, width, height, page);
            else DrawCard(ad, width, height, page);
            if (ad.CloseVisible) DrawClose(width, height);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Turns a bottom-left origin into a top-left one: in a 960 high window, a rectangle at Y 0 and
    /// 50 high moves to Y 910, its lower edge still on the window's bottom.
    /// </summary>
    private static Rectangle ToRaylib(Rect r, int height) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);

    private void DrawBanner(BannerAd banner, int width, int height, float s)
    {
        var r = ToRaylib(AdOverlay.BannerRect(width, height), height);
        Raylib.DrawRectangleRec(r, BannerBack);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, s), BannerEdge);
        // The badge ends 28 units in (6 + 22), which is why the title and caption start at 36.
        var badge = new Rectangle(r.X + 6 * s, r.Y + 6 * s, 22 * s, 14 * s);
        Raylib.DrawRectangleRounded(badge, 0.3f, 6, Accent);
        font.Draw("Ad", new Vector2(badge.X + 4 * s, badge.Y + 1 * s), 10 * s, Ink);
        font.Draw(banner.Title, new Vector2(r.X + 36 * s, r.Y + 7 * s), 16 * s, Ink);
        font.Draw(banner.Caption, new Vector2(r.X + 36 * s, r.Y + 28 * s), 11 * s, Soft);
        var install = new Rectangle(r.X + r.Width - 84 * s, r.Y + 12 * s, 74 * s, 26 * s);
        Raylib.DrawRectangleRounded(install, 0.5f, 8, Go);
        Centred("OPEN", install, 13 * s, White);
    }

    private void DrawCard(FullScreenAd ad, int width, int height, float s)
    {
        float w = 300 * s, h = 440 * s;
        var card = new Rectangle((width - w) * 0.5f, (height - h) * 0.5f, w, h);
        Raylib.DrawRectangleRounded(card, 0.06f, 12, CardBody);
        var top = new Rectangle(card.X, card.Y, w, h * 0.55f);
        Raylib.DrawRectangleRounded(top, 0.1f, 12, CardTop);
        // Rounding applies to all four corners, so a plain rectangle over the lower 40% squares
        // off the bottom ones and the header meets the card's body in a straight edge.
        Raylib.DrawRectangleRec(new Rectangle(top.X, top.Y + top.Height * 0.6f, top.Width, top.Height * 0.4f), CardTop);
        // A simple emblem: the runner's stop-and-go light.
        var c = new Vector2(card.X + w * 0.5f, top.Y + top.Height * 0.45f);
        Raylib.DrawCircleV(c, 52 * s, White);
        // Switches colour every half unit of Elapsed: 2.3 leaves 0.3 and shows Go, 2.7 leaves 0.7
        // and shows Accent.
        Raylib.DrawCircleV(c, 40 * s, ad.Elapsed % 1.0 < 0.5 ? Go : Accent);
        Centred(ad.Title, new Rectangle(card.X, top.Y + top.Height * 0.78f, w, 30 * s), 26 * s, White);
        Centred(ad.Caption, new Rectangle(card.X, (top.Y + top.Height) + 24 * s, w, 20 * s), 14 * s, Soft);
        Centred("Tap to find out more", new Rectangle(card.X, (top.Y + top.Height) + 56 * s, w, 22 * s), 16 * s, Ink);
        var button = new Rectangle(card.X + 40 * s, card.Y + h - 84 * s, w - 80 * s, 52 * s);
        Raylib.DrawRectangleRounded(button, 0.5f, 10, Go);
        Centred("PLAY NOW", button, 22 * s, White);
        if (!ad.CloseVisible)
        {
            // Rounds up, so 2.1 left reads 3 and the count stays at 1 until the wait is over.
            int left = (int)Math.Ceiling(ad.CloseAfter - ad.Elapsed);
            int n = Compose("Close in ", left, "");
            Centred(text.AsSpan(0, n), new Rectangle(0, 20 * s, width - 20 * s, 20 * s), 14 * s, White, rightAlign: true);
        }
    }

    private void DrawVideo(FullScreenAd ad, int width, int height, float s)
    {
        // The "video": a bar of light sweeping across a dark stage.
        float stageH = 220 * s;
        var stage = new Rectangle(0, (height - stageH) * 0.5f, width, stageH);
        Raylib.DrawRectangleRec(stage, new RColor(28, 32, 54, 255));
        // Runs from 0 to 1 every 1.6 and starts again. The light's left edge goes from 80 units
        // off the left side to the right edge, so it enters and leaves fully hidden; at Elapsed
        // 0.8, width 540 and scale 1 it sits at 230, mid-window.
        float sweep = (float)(ad.Elapsed % 1.6 / 1.6);
        Raylib.DrawRectangleRec(new Rectangle(stage.X + sweep * (width + 80 * s) - 80 * s, stage.Y, 80 * s, stageH), new RColor(74, 144, 226, 120));
        Centred(ad.Title, new Rectangle(0, stage.Y + stageH * 0.3f, width, 36 * s), 30 * s, White);
        Centred(ad.Caption, new Rectangle(0, stage.Y + stageH * 0.6f, width, 20 * s), 15 * s, Accent);

        float barW = width - 48 * s;
        var bar = new Rectangle(24 * s, height - 70 * s, barW, 8 * s);
        Raylib.DrawRectangleRounded(bar, 1f, 6, new RColor(255, 255, 255, 60));
        var done = bar with { Width = barW * ad.Progress };
        // Leaves out a fill of half a pixel or less, as at the very start.
        if (done.Width > 0.5f) Raylib.DrawRectangleRounded(done, 1f, 6, Accent);

        // The -1 makes Compose leave the number out.
        int n = ad.Finished ? Compose("Reward earned", -1, "") : Compose("Reward in ", ad.SecondsLeft, " s");
        font.Draw(text.AsSpan(0, n), new Vector2(24 * s, 22 * s), 16 * s, White);
    }

    private void DrawClose(int width, int height)
    {
        var r = ToRaylib(AdOverlay.CloseRect(width, height), height);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = r.Width * 0.5f;
        Raylib.DrawCircleV(centre, radius, new RColor(0, 0, 0, 170));
        Raylib.DrawRing(centre, radius - MathF.Max(1.5f, radius * 0.08f), radius, 0, 360, 36, White);
        // Each arm reaches 0.38 of the radius along both axes, about 0.54 along the diagonal, so
        // the cross stays inside the ring.
        float a = radius * 0.38f, t = MathF.Max(2f, radius * 0.14f);
        Raylib.DrawLineEx(centre - new Vector2(a, a), centre + new Vector2(a, a), t, White);
        Raylib.DrawLineEx(centre + new Vector2(-a, a), centre + new Vector2(a, -a), t, White);
    }

    /// <summary>
    /// Centres vertically by the font size, not the line height: size 13 in a box 26 high starts
    /// 6.5 down. With rightAlign the text ends at the box's right edge instead.
    /// </summary>
    private void Centred(ReadOnlySpan<char> s, Rectangle box, float size, RColor color, bool rightAlign = false)
    {
        float w = font.Measure(s, size);
        float x = rightAlign ? box.X + box.Width - w : box.X + (box.Width - w) * 0.5f;
        font.Draw(s, new Vector2(x, box.Y + (box.Height - size) * 0.5f), size, color);
    }

    /// <summary>prefix + number (none when negative) + suffix, into the buffer; returns its length.</summary>
    private int Compose(string prefix, int number, string suffix)
    {
        var span = text.AsSpan();
        prefix.AsSpan().CopyTo(span);
        int n = prefix.Length;
        // "Reward in ", 7 and " s" give 10, then 11, then a returned length of 13. Characters past
        // that length are left from earlier texts, so callers must slice the buffer to it.
        if (number >= 0 && number.TryFormat(span[n..], out int written, default, System.Globalization.CultureInfo.InvariantCulture)) n += written;
        suffix.AsSpan().CopyTo(span[n..]);
        return n + suffix.Length;
    }
}

using System.Numerics;
using Haltrun.Desktop.Drawing;
using Haltrun.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Haltrun.Desktop.Overlays;

/// <summary>
/// The consent flow's dialog, drawn over everything while the consent service has a request open:
/// privacy policy and analytics, Accept and Decline. Laid out from the window's short side so it
/// reads at every window size; the mouse answers it (the game gets no pointer while it is open),
/// and so do the keyboard and the gamepad: the arrows, Tab, the d-pad or the stick put a focus on
/// a button (none is chosen for the player), Enter, Space or the bottom face button press it.
/// </summary>
internal sealed class ConsentDialogDrawer
{
    public const string Title = "Your privacy";
    public const string PolicyHeading = "Privacy policy";
    public const string PolicyText = "We keep your progress on this device. Our ad and measurement partners receive a device identifier to show ads and count installs. The full policy is at haltrun.example/privacy.";
    public const string AnalyticsHeading = "Analytics";
    public const string AnalyticsText = "With your permission we record how levels are played (starts, clears, failures) to make the game better.";
    public const string AcceptLabel = "Accept";
    public const string DeclineLabel = "Decline";

    private static readonly RColor Shade = new(0, 0, 0, 170);
    private static readonly RColor Card = new(250, 248, 244, 255);
    private static readonly RColor Ink = new(34, 34, 40, 255);
    private static readonly RColor Muted = new(90, 90, 100, 255);
    private static readonly RColor AcceptColour = new(46, 160, 90, 255);
    private static readonly RColor DeclineColour = new(210, 210, 214, 255);

    private readonly UiFont font;
    private readonly List<string> lines = new();
    private (int, float, bool) wrappedFor = (-1, 0, false);
    private Rectangle accept, decline;
    private (int W, int H, bool Analytics) laidOut = (-1, -1, false);
    private Rectangle card;
    private float unitSize, padding, bodySize, headingSize, titleSize, cardTextHeight;
    /// <summary>The focused button: none until the player moves to one.</summary>
    private Focus focus;
    private float lastStickX;

    private enum Focus { None, Decline, Accept }


    public ConsentDialogDrawer(UiFont font) => this.font = font;

    private static ConsentService? Service
        => Core.TryGetService<IConsentService>(out var s) ? s as ConsentService : null;

    /// <summary>Whether the dialog is up (the host then keeps the pointer from the game).</summary>
    public static bool IsOpen => Service is { Pending: not ConsentType.None };

    /// <summary>
    /// Answers the dialog from a click on one of its buttons (quick taps included), or from the
    /// keyboard or gamepad; returns the answer given, if any.
    /// </summary>
    public bool? HandleInput(InputFeeder pointer)
    {
        var service = Service;
        if (service is null || service.Pending == ConsentType.None)
        {
            focus = Focus.None;
            return null;
        }
        bool confirm = false;
        // The key queue keeps presses released again within the frame.
        foreach (int key in pointer.Typed)
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Left or KeyboardKey.A or KeyboardKey.Up or KeyboardKey.W: focus = Focus.Decline; break;
                case KeyboardKey.Right or KeyboardKey.D or KeyboardKey.Down or KeyboardKey.S: focus = Focus.Accept; break;
                case KeyboardKey.Tab: focus = focus == Focus.Decline ? Focus.Accept : Focus.Decline; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space: confirm = true; break;
            }
        }
        if (Raylib.IsGamepadAvailable(0))
        {
            float stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft) || (stick <= -0.6f && lastStickX > -0.6f)) focus = Focus.Decline;
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight) || (stick >= 0.6f && lastStickX < 0.6f)) focus = Focus.Accept;
            confirm |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
            lastStickX = stick;
        }
        bool? answer = null;
        if (confirm && focus != Focus.None) answer = focus == Focus.Accept;
        else if (pointer.PointerPressed)
        {
            var p = pointer.PointerPosition;
            answer = Raylib.CheckCollisionPointRec(p, accept) ? true : Raylib.CheckCollisionPointRec(p, decline) ? false : null;
        }
        if (answer is not bool granted) return null;
        service.Answer(granted);
        focus = Focus.None;
        return answer;
    }

    public void Draw(int w, int h)
    {
        var service = Service;
        if (service is null || service.Pending == ConsentType.None) return;
        bool analytics = (service.Pending & ConsentType.Analytics) != 0;
        Layout(w, h, analytics);

        Raylib.DrawRectangle(0, 0, w, h, Shade);
        Raylib.DrawRectangleRounded(card, 0.06f, 8, Card);
        float pad = padding, pen = card.Y + pad;
        // Only a window too small for the whole text clips it: the buttons always stay on screen.
        bool clip = card.Y + cardTextHeight + pad > accept.Y;
        if (clip) Raylib.BeginScissorMode((int)card.X, (int)card.Y, (int)card.Width, (int)(accept.Y - card.Y - 4));
        font.Draw(Title, new Vector2(card.X + pad, pen), titleSize, Ink);
        pen += font.LineHeight(titleSize) + 12 * unitSize;
        int section = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith('\u0001'))
            {
                if (section++ > 0) pen += 8 * unitSize;
                font.Draw(line.AsSpan(1), new Vector2(card.X + pad, pen), headingSize, Ink);
                pen += font.LineHeight(headingSize);
                continue;
            }
            font.Draw(line, new Vector2(card.X + pad, pen), bodySize, Muted);
            pen += font.LineHeight(bodySize);
        }
        if (clip) Raylib.EndScissorMode();
        Button(decline, DeclineLabel, DeclineColour, Ink, bodySize * 1.15f);
        Button(accept, AcceptLabel, AcceptColour, RColor.White, bodySize * 1.15f);
        if (focus == Focus.None) return;
        var r = focus == Focus.Accept ? accept : decline;
        float grow = 5 * unitSize;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow), 0.45f, 8, Math.Max(2f, 4 * unitSize), UiDrawer.FocusColor);
    }

    // Sized from the window; when the text would not fit the height, every size shrinks until it
    // does (down to a floor), so the card and its buttons stay inside the window at every size.
    private void Layout(int w, int h, bool analytics)
    {
        if (laidOut == (w, h, analytics)) return;
        laidOut = (w, h, analytics);
        const float margin = 8;
        float unit = Math.Min(w / 540f, h / 960f);
        float cardW = Math.Max(Math.Min(w - 32 * unit, 500 * unit), Math.Min(w - 2 * margin, 360));
        for (float scale = 1; ; scale *= 0.9f)
        {
            unitSize = Math.Max(unit, 0.3f) * scale;
            padding = Math.Max(8f, 24 * unit * scale);
            bodySize = Math.Max(14f * scale, 19 * unit);
            headingSize = Math.Max(16f * scale, 23 * unit);
            titleSize = Math.Max(18f * scale, 32 * unit);
            Wrap((int)(cardW - 2 * padding), bodySize, analytics);
            cardTextHeight = font.LineHeight(titleSize) + 12 * unitSize;
            int headings = 0;
            foreach (var line in lines)
                cardTextHeight += !line.StartsWith('\u0001') ? font.LineHeight(bodySize) : font.LineHeight(headingSize) + (headings++ > 0 ? 8 * unitSize : 0);
            float buttonH = Math.Max(34f * scale, 58 * unit);
            float cardH = padding + cardTextHeight + 18 * unitSize + buttonH + padding;
            if (cardH <= h - 2 * margin || bodySize <= 9f || scale < 0.35f)
            {
                cardH = Math.Min(cardH, h - 2 * margin);
                card = new Rectangle((w - cardW) / 2, Math.Max(margin, (h - cardH) / 2), cardW, cardH);
                float gap = 14 * unitSize, bw = (cardW - 2 * padding - gap) / 2;
                float by = card.Y + cardH - padding - buttonH;
                decline = new Rectangle(card.X + padding, by, bw, buttonH);
                accept = new Rectangle(card.X + padding + bw + gap, by, bw, buttonH);
                return;
            }
        }
    }

    private void Button(Rectangle r, string label, RColor fill, RColor ink, float size)
    {
        Raylib.DrawRectangleRounded(r, 0.35f, 8, fill);
        float tw = font.Measure(label, size);
        font.Draw(label, new Vector2(r.X + (r.Width - tw) / 2, r.Y + (r.Height - font.LineHeight(size)) / 2), size, ink);
    }

    // Headings are marked with a leading \u0001; the wrap is kept until the width or size changes.
    private void Wrap(int width, float size, bool analytics)
    {
        var key = (width, size, analytics);
        if (key == wrappedFor) return;
        wrappedFor = key;
        lines.Clear();
        lines.Add("\u0001" + PolicyHeading);
        WrapParagraph(PolicyText, width, size);
        if (!analytics) return;
        lines.Add("\u0001" + AnalyticsHeading);
        WrapParagraph(AnalyticsText, width, size);
    }

    private void WrapParagraph(string text, int width, float size)
    {
        var line = "";
        foreach (var whole in text.Split(' '))
        {
            var word = whole;
            // A word wider than the line (the policy's address in a narrow window) is cut to fit.
            while (font.Measure(word, size) > width && word.Length > 1)
            {
                if (line.Length > 0) { lines.Add(line); line = ""; }
                int fit = word.Length - 1;
                while (fit > 1 && font.Measure(word.AsSpan(0, fit), size) > width) fit--;
                lines.Add(word[..fit]);
                word = word[fit..];
            }
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Measure(candidate, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
    }
}

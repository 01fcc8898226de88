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
    private int wrappedWidth = -1;
    private Rectangle accept, decline;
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
        float unit = Math.Min(w / 540f, h / 960f);
        float cardW = Math.Min(w - 32 * unit, 500 * unit);
        float pad = 24 * unit;
        float body = Math.Max(14f, 19 * unit), heading = Math.Max(16f, 23 * unit), title = Math.Max(18f, 32 * unit);
        bool analytics = (service.Pending & ConsentType.Analytics) != 0;
        Wrap((int)(cardW - 2 * pad), body, analytics);

        float buttonH = Math.Max(34f, 58 * unit);
        float textH = font.LineHeight(title) + 12 * unit;
        foreach (var line in lines) textH += line.StartsWith('\u0001') ? font.LineHeight(heading) + 8 * unit : font.LineHeight(body);
        float cardH = pad + textH + 18 * unit + buttonH + pad;
        float x = (w - cardW) / 2, y = Math.Max(8, (h - cardH) / 2);

        Raylib.DrawRectangle(0, 0, w, h, Shade);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, cardW, cardH), 0.06f, 8, Card);
        float pen = y + pad;
        font.Draw(Title, new Vector2(x + pad, pen), title, Ink);
        pen += font.LineHeight(title) + 12 * unit;
        int section = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith('\u0001'))
            {
                if (section++ > 0) pen += 8 * unit;
                font.Draw(line.AsSpan(1), new Vector2(x + pad, pen), heading, Ink);
                pen += font.LineHeight(heading);
                continue;
            }
            font.Draw(line, new Vector2(x + pad, pen), body, Muted);
            pen += font.LineHeight(body);
        }
        pen += 18 * unit;
        float gap = 14 * unit, bw = (cardW - 2 * pad - gap) / 2;
        decline = new Rectangle(x + pad, pen, bw, buttonH);
        accept = new Rectangle(x + pad + bw + gap, pen, bw, buttonH);
        Button(decline, DeclineLabel, DeclineColour, Ink, body * 1.15f);
        Button(accept, AcceptLabel, AcceptColour, RColor.White, body * 1.15f);
        if (focus == Focus.None) return;
        var r = focus == Focus.Accept ? accept : decline;
        float grow = 5 * unit;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow), 0.45f, 8, Math.Max(2f, 4 * unit), UiDrawer.FocusColor);
    }

    private void Button(Rectangle r, string label, RColor fill, RColor ink, float size)
    {
        Raylib.DrawRectangleRounded(r, 0.35f, 8, fill);
        float tw = font.Measure(label, size);
        font.Draw(label, new Vector2(r.X + (r.Width - tw) / 2, r.Y + (r.Height - font.LineHeight(size)) / 2), size, ink);
    }

    // Headings are marked with a leading \u0001; the wrap is kept until the width changes.
    private void Wrap(int width, float size, bool analytics)
    {
        int key = width * 2 + (analytics ? 1 : 0);
        if (key == wrappedWidth) return;
        wrappedWidth = key;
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
        foreach (var word in text.Split(' '))
        {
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

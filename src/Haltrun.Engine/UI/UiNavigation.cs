using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Keyboard and gamepad focus for the UI, run in the pointer-events phase after the pointer's own
/// dispatch. The controls it can reach are those the pointer could click now: interactable
/// <see cref="Selectable"/>s whose centre is not covered by another input-taking graphic, so a
/// covered panel, a dim layer or a switched-off raycaster hides them as it hides them from the mouse.
/// <list type="bullet">
/// <item>A control marked <see cref="Selectable.FocusFirst"/> takes the focus when nothing has it.</item>
/// <item>Arrows (and W A S D), the gamepad's d-pad and left stick move the focus to the nearest
///   control that way; Tab / Shift+Tab and the shoulder buttons go forwards and back in reading order.
///   Without a focus only Tab, the d-pad and the shoulders give one (arrows and the stick are the
///   game's then); on a screen with no <see cref="Selectable.FocusFirst"/> control, tabbing past
///   the last one hands the keys back to the game.</item>
/// <item>Enter, Space and the confirm button act on the focused control as a click would.</item>
/// <item>Escape, Backspace and the back button click the reachable <see cref="Button.IsCancel"/>
///   button; without one they drop a focus that no control asked for.</item>
/// <item>A pointer press drops the focus.</item>
/// </list>
/// What it acted on is reported per frame (<see cref="UsedKeys"/>, <see cref="UsedCancel"/>), so
/// game code does not act on the same press again.
/// </summary>
public sealed class UiNavigation : IEngineService
{
    /// <summary>Stick travel that counts as one step of focus movement.</summary>
    public const float StickStep = 0.6f;

    private EngineRuntime runtime = null!;
    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> reachable = new();
    private Vector2 lastStick;

    public static UiNavigation Current => EngineRuntime.Current.Service<UiNavigation>();

    /// <summary>The control the keyboard and gamepad act on, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The focus was given by the player (Tab, d-pad), not by a control that opens a screen.</summary>
    private bool focusAsked;

    /// <summary>Whether this frame's navigation or confirm keys went to the UI.</summary>
    public bool UsedKeys { get; private set; }

    /// <summary>Whether this frame's Escape or back button went to the UI.</summary>
    public bool UsedCancel { get; private set; }

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        // After the pointer's dispatch (the event system attaches this one after its own
        // handler): a click that opens a screen is seen in the same frame.
        _ = runtime.Service<EventSystem>();
        runtime.AddPhaseHandler(FramePhase.PointerEvents, Process);
    }

    /// <summary>Gives the focus to <paramref name="control"/> (null drops it).</summary>
    public void Focus(Selectable? control)
    {
        Focused = control;
        focusAsked = control is not null && !control.FocusFirst;
    }

    private void Process()
    {
        UsedKeys = false;
        UsedCancel = false;
        var input = runtime.Input;
        if (input.PointerDown) Focused = null;
        Collect();
        if (Focused is not null && !reachable.Contains(Focused)) Focused = null;
        if (Focused is null)
        {
            focusAsked = false;
            var first = FirstMarked();
            if (first is not null) Focused = first;
        }
        if (reachable.Count == 0) return;

        var step = ReadStep(input, Focused is not null);
        bool next = input.GetKeyDown(Key.Tab) && !input.GetKey(Key.Shift) || input.GetGamepadButtonDown(GamepadButton.RightShoulder);
        bool previous = input.GetKeyDown(Key.Tab) && input.GetKey(Key.Shift) || input.GetGamepadButtonDown(GamepadButton.LeftShoulder);
        bool cancel = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetGamepadButtonDown(GamepadButton.East);

        if (cancel && Cancel()) { UsedCancel = true; return; }
        if (Focused is null)
        {
            if (next || previous || step != Vector2.Zero)
            {
                SortReadingOrder();
                Focused = previous ? reachable[^1] : reachable[0];
                focusAsked = true;
                UsedKeys = true;
            }
            return;
        }
        if (next || previous)
        {
            TabFrom(Focused, previous ? -1 : 1);
            UsedKeys = true;
        }
        else if (step != Vector2.Zero)
        {
            var target = Nearest(Focused, step);
            if (target is not null) Focused = target;
            UsedKeys = true;
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            UsedKeys = true;
            Focused.Submit();
        }
    }

    /// <summary>One focus step from the arrows, W A S D, the d-pad or a push of the left stick; zero if none.</summary>
    private Vector2 ReadStep(InputState input, bool focused)
    {
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        var previousStick = lastStick;
        lastStick = stick;
        if (input.GetGamepadButtonDown(GamepadButton.DpadUp)) return Vector2.UnitY;
        if (input.GetGamepadButtonDown(GamepadButton.DpadDown)) return -Vector2.UnitY;
        if (input.GetGamepadButtonDown(GamepadButton.DpadLeft)) return -Vector2.UnitX;
        if (input.GetGamepadButtonDown(GamepadButton.DpadRight)) return Vector2.UnitX;
        if (!focused) return Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W)) return Vector2.UnitY;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S)) return -Vector2.UnitY;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) return -Vector2.UnitX;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D)) return Vector2.UnitX;
        if (previousStick.Length() < StickStep && stick.Length() >= StickStep)
            return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        return Vector2.Zero;
    }

    private bool Cancel()
    {
        foreach (var s in reachable)
        {
            if (s is Button { IsCancel: true } b)
            {
                b.Submit();
                return true;
            }
        }
        if (Focused is not null && focusAsked && FirstMarked() is null)
        {
            Focused = null;
            return true;
        }
        return false;
    }

    private Selectable? FirstMarked()
    {
        foreach (var s in reachable)
            if (s.FocusFirst) return s;
        return null;
    }

    private void TabFrom(Selectable from, int direction)
    {
        SortReadingOrder();
        int i = reachable.IndexOf(from) + direction;
        if (i >= 0 && i < reachable.Count) { Focused = reachable[i]; return; }
        // Past either end: a screen that opened on a control wraps round; otherwise the keys go back to the game.
        if (FirstMarked() is null) { Focused = null; return; }
        Focused = direction > 0 ? reachable[0] : reachable[^1];
    }

    /// <summary>The reachable control closest in <paramref name="direction"/>, off-axis distance counting double.</summary>
    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = from.GetComponent<RectTransform>()!.GetScreenQuad().Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in reachable)
        {
            if (ReferenceEquals(s, from)) continue;
            var d = s.GetComponent<RectTransform>()!.GetScreenQuad().Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>Top to bottom, then left to right; controls whose centres are within a few pixels in height share a row.</summary>
    private void SortReadingOrder()
    {
        for (int i = 1; i < reachable.Count; i++)
        {
            var s = reachable[i];
            var key = s.GetComponent<RectTransform>()!.GetScreenQuad().Center;
            int j = i - 1;
            while (j >= 0 && ReadsBefore(key, reachable[j].GetComponent<RectTransform>()!.GetScreenQuad().Center))
            {
                reachable[j + 1] = reachable[j];
                j--;
            }
            reachable[j + 1] = s;
        }
    }

    private static bool ReadsBefore(Vector2 a, Vector2 b)
    {
        const float row = 8f;
        if (MathF.Abs(a.Y - b.Y) > row) return a.Y > b.Y;
        return a.X < b.X;
    }

    /// <summary>Every control the pointer could click now, in draw order.</summary>
    private void Collect()
    {
        reachable.Clear();
        var events = runtime.Service<EventSystem>();
        events.GetCanvases(canvases);
        foreach (var c in canvases)
        {
            if (c.Raycaster is not { } r || !r.IsActiveAndEnabled) continue;
            c.SyncLayout();
            Walk(c.Transform, events);
        }
    }

    private void Walk(Transform t, EventSystem events)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Selectable s || !s.IsInteractable() || s.GetComponent<RectTransform>() is not { } rt) continue;
            var quad = rt.GetScreenQuad();
            if (quad.IsDegenerate) continue;
            var hit = events.Raycast(quad.Center);
            if (hit is not null && IsSelfOrBelow(hit.Transform, t)) reachable.Add(s);
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], events);
    }

    private static bool IsSelfOrBelow(Transform hit, Transform control)
    {
        for (var x = hit; x is not null; x = x.Parent)
            if (ReferenceEquals(x, control)) return true;
        return false;
    }
}

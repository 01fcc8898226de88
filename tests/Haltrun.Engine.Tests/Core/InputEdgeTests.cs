/*
 * Feeds raw key, button, stick and touch state into the runtime's input and checks what each frame
 * then reports. Every test sets state first and then calls Step, because the down, up and before
 * values are worked out once per frame. The later tests follow LastDevice, which should change on
 * fresh input and not on a value that is merely still held.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Core;

/// <summary>Keys and gamepad buttons turn raw host state into per-frame edges, quick taps included.</summary>
public class InputEdgeTests
{
    [Fact]
    public void A_key_tapped_between_two_frames_is_down_for_one_frame_then_up()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        // Press and release both come before the next frame. Comparing only the key's final state
        // between frames would miss the tap.
        input.TapKey(Key.Space);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        host.Step();
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
        // The "before" query gives the previous frame's state, so it is true together with the up
        // edge and clears one frame later.
        Assert.True(input.GetKeyBefore(Key.Space));
        host.Step();
        Assert.False(input.GetKeyUp(Key.Space) || input.GetKeyBefore(Key.Space));
    }

    [Fact]
    public void A_held_gamepad_button_is_down_once_and_held_before_after_that()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.SetGamepadButton(GamepadButton.South, true);
        host.Step();
        Assert.True(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.False(input.GetGamepadButtonBefore(GamepadButton.South));
        host.Step();
        Assert.False(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(input.GetGamepadButtonBefore(GamepadButton.South));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Use { Key, Tap, Button, Stick, Trigger }

    [Theory]
    [InlineData(Use.Key, InputDevice.Keyboard)]
    [InlineData(Use.Button, InputDevice.Gamepad)]
    [InlineData(Use.Stick, InputDevice.Gamepad)]
    [InlineData(Use.Trigger, InputDevice.Gamepad)]
    [InlineData(Use.Tap, InputDevice.Touch)]
    public void The_last_device_is_the_one_pressed_last(Use use, InputDevice expected)
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        // The key press makes another device the latest one first, so the tap has to take over
        // from it.
        if (use == Use.Tap) input.SetKey(Key.A, true); // something else first
        host.Step();
        switch (use)
        {
            case Use.Key: input.SetKey(Key.Left, true); break;
            case Use.Button: input.SetGamepadButton(GamepadButton.Start, true); break;
            // A negative value shows that the size of the deflection counts, not its sign.
            case Use.Stick: input.SetGamepadAxis(GamepadAxis.LeftX, -0.8f); break;
            case Use.Trigger: input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.9f); break;
            // IsTouch is set before the tap so that the pointer press is credited to touch and not
            // to the mouse.
            case Use.Tap: input.IsTouch = true; host.Tap(new System.Numerics.Vector2(10, 10)); break;
        }
        host.Step();
        Assert.Equal(expected, input.LastDevice);
    }

    [Fact]
    public void A_stick_resting_off_centre_does_not_keep_claiming_the_gamepad()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
        host.Step();
        input.SetKey(Key.Space, true);
        host.Step();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // The stick was still deflected in the previous frame, so the keyboard won although the
        // axis had not returned to zero.
        Assert.Equal(0.9f, input.GetGamepadAxisBefore(GamepadAxis.LeftY));
    }
}

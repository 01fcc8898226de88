using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The lobby's hint, naming the controls of the device the player used last. Pressing does not
/// run by itself: with the mouse or a finger the runner goes where the joystick is dragged.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    public const string Mouse = "DRAG <color=#ffc83d>TO RUN</color> \u2022 RELEASE <color=#ffc83d>TO STOP</color>";
    public const string Touch = "DRAG <color=#ffc83d>TO RUN</color> \u2022 LIFT <color=#ffc83d>TO STOP</color>";
    public const string Keyboard = "HOLD SPACE <color=#ffc83d>OR</color> ARROWS \u2022 LET GO <color=#ffc83d>TO STOP</color>";
    public const string Gamepad = "HOLD A <color=#ffc83d>OR</color> STICK \u2022 LET GO <color=#ffc83d>TO STOP</color>";

    public Label label = null!;

    private InputDevice shown = (InputDevice)(-1);

    public static string For(InputDevice device) => device switch
    {
        InputDevice.Touch => Touch,
        InputDevice.Keyboard => Keyboard,
        InputDevice.Gamepad => Gamepad,
        _ => Mouse,
    };

    protected override void Awake() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        var device = Input.LastDevice;
        if (device == shown) return;
        shown = device;
        label.Text = For(device);
    }
}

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
    public const string Keyboard = "SPACE/ARROWS <color=#ffc83d>TO RUN</color> \u2022 LET GO <color=#ffc83d>TO STOP</color>";
    public const string Gamepad = "STICK/A <color=#ffc83d>TO RUN</color> \u2022 LET GO <color=#ffc83d>TO STOP</color>";

    /// <summary>The longest text drawn at the label's own size; longer ones shrink to keep to its width.</summary>
    public const int FullSizeLength = 32;

    public Label label = null!;

    private InputDevice shown = (InputDevice)(-1);
    private float fontSize;

    public static string For(InputDevice device) => device switch
    {
        InputDevice.Touch => Touch,
        InputDevice.Keyboard => Keyboard,
        InputDevice.Gamepad => Gamepad,
        _ => Mouse,
    };

    protected override void Awake()
    {
        fontSize = label.FontSize;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        var device = Input.LastDevice;
        if (device == shown) return;
        shown = device;
        label.Text = For(device);
        label.FontSize = fontSize * MathF.Min(1f, (float)FullSizeLength / label.DisplayText.Length);
    }
}

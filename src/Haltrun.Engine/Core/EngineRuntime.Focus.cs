namespace Haltrun.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Whether the app is in the foreground (the window has the focus). True at start.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Raised on the main thread when the app goes to the background (false) or comes back (true).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The host reports the focus it sees; only a change raises <see cref="FocusChanged"/>.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }
}

using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The pause menu over the game: Escape, P or the gamepad's start button open and close it, and
/// it opens by itself when the window loses the focus or is minimised. While it shows, the game
/// is paused (<see cref="Application.Paused"/>: the game clock, routines and sound hold; the
/// services' real-time waits go on). Resume, settings, quit.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject menu = null!;
    public GameObject mainPanel = null!;
    public SettingsPanel settingsPanel = null!;
    public Button resumeButton = null!;
    public Button settingsButton = null!;
    public Button quitButton = null!;

    private bool wasFocused = true;

    public bool IsOpen => menu.ActiveSelf;

    protected override void Awake()
    {
        UpdateWhilePaused = true;
        resumeButton.OnClick.AddListener(Resume);
        settingsButton.OnClick.AddListener(OpenSettings);
        quitButton.OnClick.AddListener(Application.Quit);
        settingsPanel.Closed += CloseSettings;
        menu.SetActive(false);
    }

    protected override void Update()
    {
        bool focused = Application.IsFocused;
        if (wasFocused && !focused && !IsOpen) Pause();
        wasFocused = focused;

        bool escape = Input.GetKeyDown(Key.Escape) && !UiNavigation.Current.UsedCancel;
        if (escape || Input.GetKeyDown(Key.P) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (IsOpen) Resume(); else Pause();
        }
    }

    public void Pause()
    {
        mainPanel.SetActive(true);
        settingsPanel.GameObject.SetActive(false);
        menu.SetActive(true);
        Application.Paused = true;
    }

    public void Resume()
    {
        menu.SetActive(false);
        Application.Paused = false;
    }

    private void OpenSettings()
    {
        mainPanel.SetActive(false);
        settingsPanel.Open();
    }

    private void CloseSettings()
    {
        settingsPanel.GameObject.SetActive(false);
        mainPanel.SetActive(true);
    }
}

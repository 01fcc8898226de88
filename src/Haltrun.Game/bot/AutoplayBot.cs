using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// Plays the game by the same pointer a person uses. It lives across scene loads, picks up each
/// level scene as it opens (its <see cref="LevelInfo"/>), plays it with <see cref="LevelRun"/>,
/// reports how it ended, and, when it plays through the screens, taps the result screen's
/// button to go on. It quits the application after its last stage.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Never stops for the watcher.</summary>
    public bool reckless;
    /// <summary>Stages to play before quitting.</summary>
    public int stagesToPlay = 1;
    /// <summary>Goes on through the result screens (otherwise the first level's end is the last).</summary>
    public bool throughScreens;
    /// <summary>Seconds the last level stays on screen before the bot quits.</summary>
    public float lingerSeconds;
    /// <summary>Plays with the keyboard (Space and the arrows, Enter on the result screen) instead of the pointer.</summary>
    public bool keyboard;

    public event Action<LevelResult>? LevelEnded;
    /// <summary>Named moments worth a screenshot: "lobby", "running", "looking", "shot", "finish", "fail", "result", "claim", and the ads seen: "banner", "lobby-banner", "interstitial", "rewarded-halfway".</summary>
    public event Action<string>? Moment;

    private LevelInfo? current;
    private LevelRun? run;
    private int stagesPlayed;
    private double endedAt = double.NaN;
    private double resultScreenSince = double.NaN;
    private bool tapped;
    private int stage;
    private bool claimTried;
    private double claimedAt;

    public IReadOnlyList<LevelResult> Results => results;
    private readonly List<LevelResult> results = new();

    public static AutoplayBot Create(bool reckless, int stages, bool throughScreens, float lingerSeconds = 0)
    {
        var go = new GameObject("AutoplayBot");
        DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot.reckless = reckless;
        bot.stagesToPlay = Math.Max(1, stages);
        // The last result is added in the frame the level ends, which steady-play measurements count.
        bot.results.EnsureCapacity(bot.stagesToPlay);
        bot.throughScreens = throughScreens;
        bot.lingerSeconds = lingerSeconds;
        return bot;
    }

    internal void Announce(string moment) => Moment?.Invoke(moment);

    /// <summary>
    /// On even stages the bot takes the clear screen's rewarded claim once, and waits for the
    /// video's outcome before going on.
    /// </summary>
    private bool TryClaim(ClearPanel clear, double now)
    {
        var button = clear.rvButton;
        if (stage % 2 != 0 || button == null || !button.GameObject.ActiveInHierarchy) return false;
        var widget = button.GetComponent<Button>();
        if (widget is null) return false;
        if (!claimTried)
        {
            if (!button.IsActivated || !widget.Interactable) return false;
            var rect = button.GetComponent<RectTransform>();
            if (rect is null) return false;
            claimTried = true;
            claimedAt = now;
            Pointer.Tap(rect.GetScreenQuad().Center);
            Announce("claim");
            return true;
        }
        // The tap lands over the next two frames; then, while the video plays, the button stays off.
        return now - claimedAt < 0.25 || (button.IsActivated && !widget.Interactable);
    }

    private string? lastAd;

    /// <summary>Names the ads the bot sees, for screenshots: an interstitial, a rewarded video halfway, a banner.</summary>
    private void WatchAds()
    {
        var overlay = AdOverlay.Current;
        var ad = overlay.FullScreen;
        string? seen = ad is null ? (overlay.VisibleBanner is not null ? (run!.InLobby ? "lobby-banner" : "banner") : null)
            : ad.Kind == FullScreenAdKind.Video ? (ad.Progress >= 0.5f ? "rewarded-halfway" : null)
            : ad.CloseVisible ? "interstitial" : null;
        if (seen is null || seen == lastAd) return;
        lastAd = seen;
        Announce(seen);
    }
    protected override void Update()
    {
        var info = current;
        if (info == null || !info.GameObject.ActiveInHierarchy)
        {
            info = FindFirstObjectByType<LevelInfo>();
            if (info != null && info != current)
            {
                current = info;
                stage = StageNumber(info);
                run = new LevelRun(this, info, stage);
                endedAt = double.NaN;
                resultScreenSince = double.NaN;
                tapped = false;
                claimTried = false;
            }
        }
        if (run is null) return;
        WatchAds();

        double now = Time.TimeAsDouble;
        bool wasEnded = run.Ended;
        run.Tick(now);
        if (!wasEnded)
        {
            if (run.Ended) Finish(run.Result, now);
            return;
        }
        if (stagesPlayed >= stagesToPlay)
        {
            if (now - endedAt >= lingerSeconds) Application.Quit();
            return;
        }
        if (throughScreens && !tapped) TapResultButton(now);
    }

    private void Finish(LevelResult result, double now)
    {
        endedAt = now;
        stagesPlayed++;
        results.Add(result);
        LevelEnded?.Invoke(result);
    }

    /// <summary>The stage number when the save keeper runs the game, else the scene's level number.</summary>
    private static int StageNumber(LevelInfo info)
    {
        return SaveManager.Exists() ? SaveManager.Instance!.playerData.stage : info.buildIndex;
    }

    private void TapResultButton(double now)
    {
        var panels = FindFirstObjectByType<PanelController>();
        if (panels == null) return;
        PanelComponent panel = run!.Result.Cleared ? panels.clearPanel : panels.failPanel;
        if (!panel.GameObject.ActiveInHierarchy || panel.Transform.LocalScale.X < 0.999f) return;
        if (double.IsNaN(resultScreenSince)) { resultScreenSince = now; Announce("result"); }
        // An ad over the screen is waited out, as a person would; so is the payout.
        if (AdOverlay.Current.IsFullScreenUp) { resultScreenSince = now; return; }
        if (now - resultScreenSince < 0.5) return;
        if (run.Result.Cleared && TryClaim(panels.clearPanel, now)) return;
        var rect = panel.nextButton.GetComponent<RectTransform>();
        if (rect is null || !panel.nextButton.Interactable) return;
        if (keyboard)
        {
            // The result screen opens with its button focused.
            if (!ReferenceEquals(UiNavigation.Current.Focused, panel.nextButton)) return;
            KeyboardHand.PressEnter();
            tapped = true;
            return;
        }
        var centre = rect.GetScreenQuad().Center;
        Pointer.Tap(centre);
        tapped = true;
    }
}

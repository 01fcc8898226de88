/*
 * Builds a playable level for the session tests and keeps references to its parts. Build either
 * creates the level directly or registers a start-up scene plus two level scenes and steps until
 * one of the levels opens; both ways go through BuildLevel, which fills the fields. It then sets
 * the gold counter and steps one frame, so a test receives a level that is already prepared. The
 * helpers at the end read what the player would see from the canvas, the top bar and the host's
 * log.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Session;

/// <summary>
/// A level scene in miniature: level canvas with its panels, joystick, top bar, player, rivals,
/// watcher and session. With a save keeper, the start-up scene creates it and opens the level.
/// </summary>
internal sealed class SessionFixture
{
    public const float StartZ = 0f;
    public const float GoalZ = 100f;
    /// <summary>Gold left in the counter by an earlier level.</summary>
    public const int LeftoverGold = 37;

    public GameManager Manager = null!;
    public PlayerController Player = null!;
    public CharacterController[] Rivals = Array.Empty<CharacterController>();
    public FloatingJoystick Joystick = null!;
    public TopUI TopUI = null!;
    public Detector Detector = null!;
    public LevelCanvas Canvas = null!;
    /// <summary>
    /// Stays null unless Build was asked for a save keeper.
    /// </summary>
    public SaveManager? Save;
    public readonly List<string> Events = new();
    private HeadlessHost host = null!;

    public static SessionFixture Build(HeadlessHost host, float timeLimit = 30f, int rivals = 0, float playerZ = 0f, bool saveKeeper = false, int stage = 7)
    {
        var f = new SessionFixture { host = host };
        // Subscribed before any scene is built, so events sent during loading are recorded too, in
        // the order they arrive.
        Zorlet.EventSent += (name, _) => f.Events.Add(name);
        if (saveKeeper)
        {
            host.RegisterScene(0, "Startup", () => SaveKeeperFactory.BuildStartupScene());
            // Both level scenes run the same builder on this fixture, so loading another level
            // overwrites the fields with the new objects; a reference a test copied earlier still
            // points at the old level.
            for (int i = 1; i <= 2; i++) host.RegisterScene(i, "Level" + i, () => f.BuildLevel(timeLimit, rivals, playerZ));
            host.LoadScene(0);
            // The start-up scene opens the level by itself after some frames. The wait ends as
            // soon as a scene other than 0 is active and fails after 240 steps.
            Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveScene.BuildIndex > 0, 240), "the start-up scene never opened a level");
            f.Save = SaveManager.Instance;
            // The keeper is created by the start-up scene, so the stage can be set no earlier than
            // this.
            f.Save.playerData.stage = stage;
        }
        else
        {
            host.Build(() =>
            {
                // This path has no start-up scene, so the gold counter is made here; the line
                // after the branches needs its instance.
                new GameObject("Gold").AddComponent<GoldController>();
                f.BuildLevel(timeLimit, rivals, playerZ);
            });
        }
        GoldController.Instance.getedGold = LeftoverGold;
        // The level's first frame: the session's start routine prepares the level and wires the joystick.
        host.Step();
        return f;
    }

    private void BuildLevel(float timeLimit, int rivals, float playerZ)
    {
        var start = new GameObject("StartPoint");
        start.Transform.Position = new Vector3(0, 0, StartZ);
        var goal = new GameObject("GoalInPoint");
        goal.Transform.Position = new Vector3(0, 0, GoalZ);

        Joystick = SessionUiFactory.CreateJoystick();
        Canvas = LevelCanvasFactory.Create();
        TopUI = SessionUiFactory.CreateTopBar(Canvas.IngameLayer.Transform, start.Transform, goal.Transform, timeLimit).TopUI;

        SoundFactory.Create(SoundFactory.CreateChants());
        EffectsFactory.Create();
        WatcherFactory.CreateIntervalGauge(Canvas.IngameLayer.Transform, new Vector2(0f, 300f), new Vector2(300f, 30f));

        Player = RunnerFactory.CreatePlayer(new Vector3(0, 0, playerZ), Quaternion.Identity);

        Rivals = new CharacterController[rivals];
        // Rivals line up on the start line at x = 2, 3, 4 and so on, beside the player's lane at x
        // = 0.
        for (int i = 0; i < rivals; i++)
            Rivals[i] = RunnerFactory.CreateRival<CharacterController>(new Vector3(2 + i, 0, StartZ), Quaternion.Identity);

        Detector = WatcherFactory.CreateWatcher(new Vector3(0, 0, GoalZ + 10f), WatcherPattern());

        // The manager comes last because it is handed the objects made above. Its references must
        // be set before the first step, when its start routine uses them.
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.detector = Detector;
        Manager.gunParent = new GameObject("Guns").AddComponent<GunParent>();
        Manager.panelController = Canvas.PanelController;
        Manager.playerController = Player;
        Manager.characters = Rivals;
        Manager.topUI = TopUI;
        Manager.inputController.joystick = Joystick;
        Manager.timeSystem.time = timeLimit;
    }

    /// <summary>
    /// One repeating pattern: 4 s of go, a 0.5 s turn, a 1 s look and a 0.5 s return, about 6 s a
    /// cycle. The silent clip stands in for the chant.
    /// </summary>
    private static DetectorPattern WatcherPattern()
    {
        var linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return new DetectorPattern
        {
            IntervalInfo = new DetectorIntervalInfo
            {
                easeInfos = new[] { new DetectorIntervalInfo.EaseInfo { Ease = linear, clip = AudioSynth.Silence("chant", 1f) } },
            },
            patterns = new[]
            {
                new DetectorPattern.Pattern { clockwise = true, interval = 4f, duration = 0.5f, ease = linear, stopDuration_AfterRotation = 1f },
            },
            returnDuration = 0.5f,
            returnEase = linear,
        };
    }

    public string TimeText => TopUI.timeUI.timeText.Text;

    public Vector2 ScreenCentre => new(host.Runtime.ScreenWidth / 2f, host.Runtime.ScreenHeight / 2f);

    public bool ClearShown => Canvas.ClearPanel.GameObject.ActiveSelf;

    public bool FailShown => Canvas.FailPanel.GameObject.ActiveSelf;

    /// <summary>Steps past the result screens' opening delay and counts the result screens that opened.</summary>
    public int ResultScreensOpened()
    {
        // The extra 0.1 s carries the clock past the delay, so a panel due exactly at its end has
        // opened.
        host.StepSeconds(Canvas.PanelController.panelOnDelay + 0.1);
        // Counted from the host's whole log, so a second call includes the screens found by the
        // first.
        return host.Log.Entries.Count(e => e.Message == "Show Interstitial");
    }
}

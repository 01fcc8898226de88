using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Session;

/// <summary>A level scene in miniature: canvas, joystick, top bar, player, rivals, watcher, panels, gold counter and session.</summary>
internal sealed class SessionFixture
{
    public const float StartZ = 0f;
    public const float GoalZ = 100f;

    public GameManager Manager = null!;
    public PlayerController Player = null!;
    public CharacterController[] Rivals = Array.Empty<CharacterController>();
    public FloatingJoystick Joystick = null!;
    public TopUI TopUI = null!;
    public Detector Detector = null!;
    public PanelController Panels = null!;
    public SaveManager? Save;
    public readonly List<string> Events = new();

    public static SessionFixture Build(HeadlessHost host, float timeLimit = 30f, int rivals = 0, float playerZ = 0f, bool saveKeeper = false, int stage = 7)
    {
        var f = new SessionFixture();
        Zorlet.EventSent += (name, _) => f.Events.Add(name);
        host.Build(() =>
        {
            var gold = new GameObject("Gold").AddComponent<GoldController>();
            gold.getedGold = 37;
            if (saveKeeper)
            {
                f.Save = new GameObject("SaveManager").AddComponent<SaveManager>();
                f.Save.playerData.stage = stage;
            }

            var start = new GameObject("StartPoint");
            start.Transform.Position = new Vector3(0, 0, StartZ);
            var goal = new GameObject("GoalInPoint");
            goal.Transform.Position = new Vector3(0, 0, GoalZ);

            var canvas = Canvas.Create("Canvas");
            f.Joystick = SessionUiFactory.CreateJoystick(canvas.Transform);
            f.TopUI = SessionUiFactory.CreateTopBar(canvas.Transform, start.Transform, goal.Transform, timeLimit).TopUI;

            var player = new GameObject("Player");
            player.Transform.Position = new Vector3(0, 0, playerZ);
            f.Player = player.AddComponent<PlayerController>();
            f.Player.skinController = player.AddComponent<SkinController>();

            f.Rivals = new CharacterController[rivals];
            for (int i = 0; i < rivals; i++) f.Rivals[i] = new GameObject("Rival " + i).AddComponent<CharacterController>();

            f.Detector = new GameObject("Watcher").AddComponent<Detector>();
            var panels = new GameObject("Panels");
            f.Panels = panels.AddComponent<PanelController>();
            f.Panels.ingamePanel = panels.AddComponent<IngamePanel>();

            var go = new GameObject("GameManager");
            f.Manager = go.AddComponent<GameManager>();
            f.Manager.detector = f.Detector;
            f.Manager.gunParent = new GameObject("Guns").AddComponent<GunParent>();
            f.Manager.panelController = f.Panels;
            f.Manager.playerController = f.Player;
            f.Manager.characters = f.Rivals;
            f.Manager.topUI = f.TopUI;
            f.Manager.inputController.joystick = f.Joystick;
            f.Manager.timeSystem.time = timeLimit;
        });
        // The scene's first frame: the session's start routine prepares the level and wires the joystick.
        host.Step();
        return f;
    }

    public string TimeText => TopUI.timeUI.timeText.Text;

    public static Vector2 ScreenCentre(HeadlessHost host) => new(host.Runtime.ScreenWidth / 2f, host.Runtime.ScreenHeight / 2f);
}

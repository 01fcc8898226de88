using System.Collections;
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The level session: wires runners, watcher, input, timer and panels together by callbacks,
/// waits for the first touch, and ends the level in a clear or a failure.
/// </summary>
public sealed class GameManager : Behaviour
{
    public Detector detector = null!;
    public InputController inputController = new();
    public TimeSystem timeSystem = new();
    public GunParent gunParent = null!;
    public PanelController panelController = null!;
    public PlayerController playerController = null!;
    public CharacterController[] characters = Array.Empty<CharacterController>();
    public TopUI topUI = null!;
    public bool GameStart;

    private Action<float, float>? characterMove;
    private Action<bool>? gameStartHandler;
    private Func<bool>? isGameStarted;

    // True while the start routine prepares the level (steps 1 to 7). A runner placed on the
    // finish line finishes during step 2; its clear must wait until the gold is reset and the
    // panels exist, or it would credit the previous level's gold and open a screen that the
    // panels' own initialisation then hides again.
    private bool preparing;
    private bool clearDuringPreparation;

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        preparing = true;
        Action<Vector3> gunShoot = gunParent.Shoot;
        Action userCount = panelController.ingamePanel.InitUserText;

        playerController.Initialize(Clear, Fail, gunShoot, userCount);
        topUI.Initialize(playerController.Transform, playerController.ChageState);
        characterMove = null;
        timeSystem.Initialize(TimeOutFail, topUI.timeUI.CountDown);
        GoldController.Instance.getedGold = 0;
        gameStartHandler = OnGameStart;
        inputController.player = playerController;
        inputController.ChargeGauge = topUI.barUI.ChargeGauge;
        inputController.joystick.GameStart = gameStartHandler;
        panelController.Initialize(playerController.skinController.EquipSkin, characters.Length + 1);
        preparing = false;

        if (clearDuringPreparation)
        {
            Clear();
            yield break;
        }

        isGameStarted = IsGameStarted;
        yield return new WaitUntil(isGameStarted);

        var save = SaveManager.Instance;
        if (save != null) ZorletEventTracker.StartLevel(save.playerData.stage);
        playerController.Move();
        panelController.OffLobby();
        for (int i = 0; i < characters.Length; i++)
        {
            var rival = characters[i];
            rival.Initialize(gunShoot, userCount);
            characterMove += rival.Cycle;
        }
        detector.Initialize(characterMove);
    }

    private void OnGameStart(bool started) => GameStart = started;

    private bool IsGameStarted() => GameStart;

    protected override void Update()
    {
        if (!GameStart) return;
        inputController.InputOn();
        // A clear or a failure inside the input step switches the session off; the countdown
        // must not then time out a level that has already ended.
        if (!Enabled) return;
        timeSystem.CountDown();
    }

    public void Clear()
    {
        if (preparing)
        {
            clearDuringPreparation = true;
            return;
        }
        detector.Stop();
        Off();
        var save = SaveManager.Instance;
        if (save != null)
        {
            ZorletEventTracker.WinLevel(save.playerData.stage);
            save.SaveClearData();
        }
        panelController.OnClear();
    }

    public void Fail()
    {
        Off();
        var save = SaveManager.Instance;
        if (save != null) ZorletEventTracker.FailLevel(save.playerData.stage);
        panelController.OnFail();
    }

    public void Off()
    {
        topUI.GameObject.SetActive(false);
        inputController.Off();
        Enabled = false;
    }

    /// <summary>Time is up: every runner is made to move and is then seen, so every one is shot.</summary>
    public void TimeOutFail()
    {
        playerController.ChageState(CharacterState.Move);
        playerController.Detect(Vector3.Zero);
        for (int i = 0; i < characters.Length; i++)
        {
            characters[i].ChageState(CharacterState.Move);
            characters[i].Detect(Vector3.Zero);
        }
    }
}

using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// Turns a checked <see cref="LevelData"/> into a level scene. Call inside a build scope (a scene
/// load does this), so every object wakes with its fields already set. The level's objects are
/// wired only through the fields and callbacks the session hands out; <see cref="LevelInfo"/>
/// records what was built for the bot and the tests.
/// </summary>
public static class LevelSceneBuilder
{
    public static LevelInfo Build(LevelData level, string source, int buildIndex)
    {
        var info = new GameObject("Level").AddComponent<LevelInfo>();
        info.level = level;
        info.source = source;
        info.buildIndex = buildIndex;

        var field = FieldBuilder.Build(level);
        info.startPoint = field.StartPoint;
        info.goalInPoint = field.GoalInPoint;
        info.finishVolume = field.FinishVolume;

        var runners = RunnerBuilder.Build(level);
        // Before the effect pool: its rising texts hang under the main camera.
        CameraRigBuilder.Build(level, runners.Player.Transform);

        var chants = SoundFactory.CreateChants();
        SoundFactory.Create(chants);
        var effects = EffectsFactory.Create();
        foreach (var entry in effects.particles) entry.poolSize = level.Effects.PoolSize;


        var watcher = WatcherBuilder.Build(level, chants);
        var guns = WatcherBuilder.BuildGuns(level);
        var hazards = HazardBuilder.Build(level);
        info.pendulums = hazards.Pendulums;
        info.pendulumBobs = hazards.Bobs;
        info.pendulumBobRadius = hazards.BobRadius;
        info.gold = hazards.Gold;

        var ui = LevelCanvasFactory.Create(thumbnails: ShopThumbnails());
        var joystick = SessionUiFactory.CreateJoystick();
        var topBar = SessionUiFactory.CreateTopBar(ui.IngameLayer.Transform, field.StartPoint, field.GoalInPoint, level.TimeLimit);
        WatcherBuilder.BuildGauge(topBar.WatcherGaugeSlot);
        ui.PanelController.panelOnDelay = level.PanelOnDelay;

        // The gold counter lives with the save keeper; a level opened on its own gets its own.
        if (!GoldController.Exists() && FindGold() is null) new GameObject("GoldController").AddComponent<GoldController>();

        var session = new GameObject("GameManager").AddComponent<GameManager>();
        session.detector = watcher;
        session.gunParent = guns;
        session.panelController = ui.PanelController;
        session.playerController = runners.Player;
        session.characters = runners.Rivals;
        session.topUI = topBar.TopUI;
        session.inputController.joystick = joystick;
        session.timeSystem.time = level.TimeLimit;
        info.gameManager = session;
        return info;
    }

    /// <summary>
    /// The shop's rendered runners. The scene is the same with or without a window, so a play
    /// recorded in one replays headless to the same state; where nothing draws (headless) the
    /// photo stage sleeps at once. Its models blink at a fixed pace and draw nothing from the
    /// level's random numbers, so the play is the one the bot and the benches have measured.
    /// </summary>
    private static SkinThumbnailStage ShopThumbnails()
    {
        var catalogue = SaveManager.Exists() ? SaveManager.Instance!.shopToggleInfo : ShopToggleInfo.CreateDefault();
        var stage = SkinThumbnailStage.Create(catalogue, RunnerFactory.CreateLevelPreview);
        if (Application.Platform == RuntimePlatform.Headless) stage.Sleep();
        return stage;
    }

    private static GoldController? FindGold() => EngineObject.FindFirstObjectByType<GoldController>(includeInactive: true);
}

/*
 * Loads level JSON files and builds them into live scenes under a headless host, then checks the
 * finished result. A level passes from LevelLoader to LevelSceneBuilder inside the host's build
 * callback, and the host is stepped before the LevelInfo references are read. The result panels
 * are also opened without a save keeper, and scene registration is run against a temporary folder
 * holding one damaged level.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests;

public class LevelSceneTests
{
    /// <summary>
    /// The number is padded to two digits, so 3 loads level03.json from the default folder.
    /// </summary>
    private static LevelData Level(int n) => LevelLoader.Load(Path.Combine(LevelCatalog.DefaultFolder, $"level{n:D2}.json"));

    [Fact]
    public void ALevelFileBuildsIntoAWiredScene()
    {
        using var host = new HeadlessHost();
        var level = Level(3);
        LevelInfo info = null!;
        // The callback assigns info, so it is null until Build returns.
        host.Build(() => info = LevelSceneBuilder.Build(level, "level03.json", 3));
        host.Step();

        var session = info.gameManager;
        Assert.NotNull(session.detector);
        Assert.NotNull(session.gunParent);
        Assert.NotNull(session.panelController);
        Assert.NotNull(session.playerController);
        Assert.NotNull(session.topUI);
        Assert.NotNull(session.inputController.joystick);
        Assert.Equal(level.TimeLimit, session.timeSystem.time);
        Assert.Equal(LevelSummary.RivalCount(level), session.characters.Length);
        Assert.Equal(level.Watcher!.Patterns.Count, session.detector.pattern.patterns.Length);
        Assert.Equal(level.Watcher.Patterns[1].Interval, session.detector.pattern.patterns[1].interval);
        Assert.Equal(level.Pendulums.Count, info.pendulums.Length);
        Assert.Equal(level.Gold.Count, info.gold.Length);
        Assert.True(NavMesh.IsBuilt);
        // The first wall's own position must be cut out of the walkable area, which shows that
        // walls were in place when the mesh was built.
        Assert.False(NavMesh.IsWalkable(new System.Numerics.Vector3(level.Walls[0].X, 0, level.Walls[0].Z)));
        Assert.Equal(FieldBuilder.GoalInLayer, info.finishVolume.GameObject.Layer);
        Assert.True(info.finishVolume.IsTrigger);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type == LogType.Error);
    }

    // A level opened on its own (no start-up scene, so no save keeper) still shows its result screens.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResultScreensOpenWithoutASaveKeeper(bool clear)
    {
        using var host = new HeadlessHost();
        LevelInfo info = null!;
        host.Build(() => info = LevelSceneBuilder.Build(Level(1), "level01.json", 1));
        host.Step();
        var panels = info.gameManager.panelController;
        if (clear) panels.OnClear(); else panels.OnFail();
        // Four seconds leave room for the opening delay and the grow-in, so the scale below is the
        // final one.
        host.StepSeconds(4);
        var panel = clear ? (PanelComponent)panels.clearPanel : panels.failPanel;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void RegisteringRefusesABrokenLevelBeforeAnySceneIsBuilt()
    {
        var dir = Directory.CreateTempSubdirectory("haltrun-levels-").FullName;
        try
        {
            File.Copy(Path.Combine(LevelCatalog.DefaultFolder, "level01.json"), Path.Combine(dir, "level01.json"));
            // The number moves to a dummy key: a limit of 60, say, becomes "timeLimit": "x", "_":
            // 60. The file stays well-formed JSON, so the refusal comes from the value's type and
            // not from a syntax error.
            File.WriteAllText(Path.Combine(dir, "level02.json"), File.ReadAllText(Path.Combine(LevelCatalog.DefaultFolder, "level02.json")).Replace("\"poolSize\"", "\"poolSize\"").Replace("\"timeLimit\":", "\"timeLimit\": \"x\", \"_\":"));
            using var host = new HeadlessHost();
            var e = Assert.Throws<LevelDataException>(() => GameScenes.RegisterAll(host.Runtime, dir));
            Assert.Contains(e.Errors, err => err.Source == "level02.json");
            // level01.json is an intact copy, yet it is not registered either: one bad level stops
            // the whole registration.
            Assert.Equal(0, host.Runtime.Scenes.SceneCount);
        }
        finally { Directory.Delete(dir, true); }
    }
}

using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Registers the game's scenes: the start-up scene at build index 0 and level file N at index N.
/// Every level file is read and checked first, so a broken file stops the game before any scene
/// is built, with a message naming the file and the field.
/// </summary>
public static class GameScenes
{
    public const string StartupSceneName = "Startup";

    /// <returns>The levels registered, level N at index N - 1.</returns>
    public static IReadOnlyList<LevelData> RegisterAll(EngineRuntime runtime, string? levelFolder = null)
    {
        var files = LevelCatalog.Files(levelFolder ?? LevelCatalog.DefaultFolder);
        var levels = LevelCatalog.LoadAll(Path.GetDirectoryName(files[0])!);
        runtime.Scenes.Register(0, StartupSceneName, () => StartupFailure.Guard("the start-up scene could not be built", StartupSceneBuilder.Build));
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            int index = i + 1;
            string source = Path.GetFileName(files[i]);
            runtime.Scenes.Register(index, Path.GetFileNameWithoutExtension(source),
                () => StartupFailure.Guard($"level {index} ({source}) could not be built", () => LevelSceneBuilder.Build(level, source, index)));
        }
        return levels;
    }
}

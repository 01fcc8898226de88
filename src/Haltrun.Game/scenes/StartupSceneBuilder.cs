using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The start-up scene: the system loader with the save keeper's template.</summary>
public static class StartupSceneBuilder
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.Html(LevelDefaults.SkyColor);
        SaveKeeperFactory.BuildStartupScene();
    }
}

using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Economy;

public class SystemLoaderTests
{
    [Fact]
    public void OnlyTheFirstLaunchIsAFirstSessionAndStartUpOpensTheLevel()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new GameLoopFixture(dataPath: dir).Start())
            {
                Assert.True(GameContext.IsFirstSession);
                Assert.Equal(60, Application.TargetFrameRate);
                Assert.True(SaveManager.Instance.GameObject.SceneIndex == SceneManagerState.PersistentSceneIndex);
            }
            using (var f = new GameLoopFixture(dataPath: dir).Start())
            {
                Assert.False(GameContext.IsFirstSession);
                Assert.Equal(1, f.ActiveScene);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}

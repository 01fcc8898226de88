/*
 * Starts the whole game on a throwaway data folder and checks what start-up leaves behind. Both
 * tests hand a uniquely named folder to GameLoopFixture and delete it in a finally block, after
 * the fixture is disposed.
 */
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
            // The same folder is used again, so what the first start stored there turns
            // IsFirstSession to false. The first fixture must be disposed before this one starts.
            using (var f = new GameLoopFixture(dataPath: dir).Start())
            {
                Assert.False(GameContext.IsFirstSession);
                Assert.Equal(1, f.ActiveScene);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_key_value_store_that_cannot_be_written_does_not_stop_the_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A directory takes the name of the store's file, so opening that file fails.
            Directory.CreateDirectory(Path.Combine(dir, KeyValueStore.FileName));
            using var f = new GameLoopFixture(dataPath: dir).Start();
            Assert.Equal(1, f.ActiveScene);
            Assert.True(GameContext.IsFirstSession);
            Assert.Single(f.Host.Log.Entries, e => e.Type == LogType.Error && e.Message.StartsWith("KeyValueStore :: Open ::"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

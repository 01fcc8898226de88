/*
 * Starts the game with a folder sitting where one of the platform's own files should be, so that
 * file can be neither read nor written. Each case then sends an event, reads a remote value and
 * asks for the installation id, which must work from memory, and looks for a warning with the
 * blocked path.
 */
using Haltrun.Engine;
using Haltrun.Game.Tests.Economy;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services;

/// <summary>The simulated phone's own files taken by folders: what they keep is lost for the run, the game is not.</summary>
public class UnwritablePlatformFilesTests
{
    [Theory]
    [InlineData(AnalyticsJournal.FileName)]
    [InlineData(InstallationIds.FileName)]
    [InlineData(NativeFirebaseRemoteConfig.CacheFileName)]
    public void StartUpEventsAndRemoteValuesGoOnAndTheFileIsNamed(string file)
    {
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-unwritable-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Creates the data folder and, inside it, a folder bearing the file's name.
            Directory.CreateDirectory(Path.Combine(dir, file));
            File.WriteAllText(Path.Combine(dir, RemoteConfigSettings.LocalFileName), "{\"k\": \"v\"}");
            // Disposed at the end of the try block, before the finally deletes the folder under
            // it.
            using var f = new GameLoopFixture(dataPath: dir).Start();
            Zorlet.SendEvent("level_start", new Dictionary<string, object> { ["level_id"] = "1" });
            f.Host.StepSeconds(2);
            Assert.Equal("v", FirebaseRemoteConfig.GetValueForKey("k"));
            Assert.NotEqual("", FirebaseManager.AppInstanceId);
            // Even when the id cannot be stored, both readers must get the same one throughout the
            // run.
            Assert.Equal(FirebaseManager.AppInstanceId, InstallationIds.Get(InstallationIds.AppInstanceId));
            Assert.Contains(f.Host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains(Path.Combine(dir, file)));
        }
        finally { Directory.Delete(dir, true); }
    }
}

using Haltrun.Engine;

namespace Haltrun.Desktop;

/// <summary>A fresh data folder for a run that must not touch the player's saves (previews, replays).</summary>
public static class PrivateDataFolder
{
    /// <summary>
    /// Makes the data folder resolve to a new, empty temporary folder for this process; call
    /// before the host resolves its data folder.
    /// </summary>
    /// <returns>The folder (delete it at exit).</returns>
    public static string Use(string purpose)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"haltrun-{purpose}-{Environment.ProcessId}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, dir);
        return dir;
    }
}

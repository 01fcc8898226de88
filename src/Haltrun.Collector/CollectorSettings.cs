namespace Haltrun.Collector;

/// <summary>
/// The server's settings, read from the "Collector" section of its configuration (appsettings.json,
/// environment variables such as Collector__AccessKey, or --Collector:AccessKey=... on the command line).
/// </summary>
public sealed class CollectorSettings
{
    /// <summary>Where the SQLite store and the remote configuration file live.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>A PostgreSQL connection string; empty keeps the embedded SQLite store.</summary>
    public string PostgreSql { get; set; } = "";

    /// <summary>Opens the dashboard and the admin endpoints; without one they stay shut.</summary>
    public string AccessKey { get; set; } = "";

    /// <summary>Largest record body accepted, in bytes.</summary>
    public int MaxRecordBytes { get; set; } = 64 * 1024;

    /// <summary>Records waiting for a commit before new ones are turned away as an overload.</summary>
    public int MaxPendingRecords { get; set; } = 20_000;

    /// <summary>Remote configuration file; empty means remote-config.json in the data folder.</summary>
    public string ConfigFile { get; set; } = "";

    public string ResolvedDataDir()
    {
        if (DataDir.Length > 0) return Path.GetFullPath(DataDir);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (home.Length == 0) home = AppContext.BaseDirectory;
        return Path.Combine(home, "Haltrun", "collector");
    }

    public string ResolvedConfigFile()
        => ConfigFile.Length > 0 ? Path.GetFullPath(ConfigFile) : Path.Combine(ResolvedDataDir(), "remote-config.json");
}

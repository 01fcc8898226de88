namespace Haltrun.Engine;

/// <summary>
/// Where the game keeps its saved files. The command line's <c>--data-dir DIR</c> wins, then the
/// environment variable <see cref="EnvironmentVariable"/>, then the per-user default, so tests
/// and tools never touch a real profile.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "HALTRUN_DATA_DIR";
    public const string AppFolderName = "Haltrun";

    public static string Resolve(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new ArgumentException("--data-dir needs a folder after it.");
                return Prepare(args[i + 1]);
            }
            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
                return Prepare(args[i]["--data-dir=".Length..]);
        }
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Prepare(env);
        return Prepare(DefaultPath());
    }

    public static string DefaultPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, AppFolderName);
    }

    /// <summary>Makes the folder exist and returns its full path.</summary>
    public static string Prepare(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        return full;
    }
}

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
                return Prepare(args[i + 1], "--data-dir");
            }
            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
                return Prepare(args[i]["--data-dir=".Length..], "--data-dir");
        }
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Prepare(env, EnvironmentVariable);
        return Prepare(DefaultPath(), "the per-user data folder");
    }

    public static string DefaultPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, AppFolderName);
    }

    /// <summary>Makes the folder exist and returns its full path.</summary>
    public static string Prepare(string path) => Prepare(path, "the data folder");

    /// <summary>
    /// Makes the folder exist and returns its full path; a path that names a file or cannot be made
    /// a folder throws <see cref="ArgumentException"/> naming <paramref name="source"/> and the path.
    /// </summary>
    public static string Prepare(string path, string source)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"{source} names '{path}', which is not a usable path: {e.Message}", e);
        }
        if (File.Exists(full)) throw new ArgumentException($"{source} names '{full}', which is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{source} names '{full}', which cannot be made a folder: {e.Message}", e);
        }
        return full;
    }
}

namespace Haltrun.Engine;

/// <summary>
/// Where the game's read-only files (levels, config, resources, fonts) are. The environment
/// variable <see cref="EnvironmentVariable"/> wins; then the <c>assets</c> folder next to the
/// executable (the desktop build copies it there); then, for runs from a checkout (tests, tools,
/// <c>dotnet run</c>), the <c>assets</c> folder beside <c>Haltrun.sln</c>, found by walking up from
/// the current folder and from the executable's folder.
/// </summary>
public static class AssetPaths
{
    public const string EnvironmentVariable = "HALTRUN_ASSETS_DIR";
    public const string FolderName = "assets";
    public const string RepositoryMarker = "Haltrun.sln";

    private static string? found;

    /// <summary>The assets folder; throws, naming every place looked at, when there is none.</summary>
    public static string Root => TryFindRoot() ?? throw new DirectoryNotFoundException(
        $"No '{FolderName}' folder found: set {EnvironmentVariable}, or put it next to the executable ({AppContext.BaseDirectory}) " +
        $"or beside {RepositoryMarker} above {Directory.GetCurrentDirectory()}.");

    /// <summary>The assets folder, or null when there is none. A set but missing override is an error.</summary>
    public static string? TryFindRoot()
    {
        var overridden = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            var full = Path.GetFullPath(overridden);
            if (!Directory.Exists(full))
                throw new DirectoryNotFoundException($"{EnvironmentVariable} names '{full}', which is not a folder.");
            return full;
        }
        if (found is not null && Directory.Exists(found)) return found;
        found = Search();
        return found;
    }

    /// <summary>A path inside the assets folder; refuses paths that would leave it.</summary>
    public static string Resolve(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        var root = Root;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSeparator = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"'{relativePath}' points outside the assets folder {root}.", nameof(relativePath));
        return full;
    }

    private static string? Search()
    {
        var nextToExe = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(nextToExe)) return Path.GetFullPath(nextToExe);
        return WalkUp(Directory.GetCurrentDirectory()) ?? WalkUp(AppContext.BaseDirectory);
    }

    private static string? WalkUp(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, RepositoryMarker))) return candidate;
        }
        return null;
    }
}

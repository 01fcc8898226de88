using System.Text.RegularExpressions;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The shipped level files, assets/levels/levelNN.json, in number order. Level N is the N-th file;
/// the numbers must run 1, 2, 3 ... without a gap so a stage always finds its scene.
/// </summary>
public static partial class LevelCatalog
{
    public const string Folder = "levels";

    [GeneratedRegex(@"^level(\d+)\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex FileName();

    /// <summary>The level folder inside the assets folder.</summary>
    public static string DefaultFolder => AssetPaths.Resolve(Folder);

    /// <summary>Level files of a folder in number order; a gap or a duplicate number is an error naming the file.</summary>
    public static List<string> Files(string folder)
    {
        if (!Directory.Exists(folder))
            throw new LevelDataException(new[] { new LevelError(folder, "(folder)", "the level folder does not exist") });
        var numbered = new SortedDictionary<int, string>();
        var errors = new List<LevelError>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            var m = FileName().Match(Path.GetFileName(path));
            if (!m.Success) continue;
            int n = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            if (!numbered.TryAdd(n, path))
                errors.Add(new LevelError(Path.GetFileName(path), "(file name)", $"level {n} is also {Path.GetFileName(numbered[n])}"));
        }
        int expected = 1;
        foreach (var (n, path) in numbered)
        {
            if (n != expected) errors.Add(new LevelError(Path.GetFileName(path), "(file name)", $"level {expected} is missing before level {n}"));
            expected = n + 1;
        }
        if (numbered.Count == 0) errors.Add(new LevelError(folder, "(folder)", "holds no levelNN.json file"));
        if (errors.Count > 0) throw new LevelDataException(errors);
        return new List<string>(numbered.Values);
    }

    /// <summary>Loads and checks every level of a folder; refuses them all, listing every error, if one is broken.</summary>
    public static List<LevelData> LoadAll(string folder)
    {
        var files = Files(folder);
        var levels = new List<LevelData>(files.Count);
        var errors = new List<LevelError>();
        foreach (var file in files)
        {
            try { levels.Add(LevelLoader.Load(file)); }
            catch (LevelDataException e) { errors.AddRange(e.Errors); }
        }
        if (errors.Count > 0) throw new LevelDataException(errors);
        return levels;
    }
}

/*
 * Checks how named assets are found, read from JSON or made by registered code, cached per runtime
 * and destroyed with it. TempAssets points the assets folder at a temporary one through an
 * environment variable and puts the old value back on Dispose, so it has to be opened before
 * anything is loaded. TuningAsset and OtherAsset are the sample types that get loaded. The
 * AssetPaths tests check the folder lookup itself, with and without the variable.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Storage;

public enum Difficulty { Easy, Hard }

public sealed class TuningAsset : ScriptableObject
{
    /// <summary>
    /// The starting values are what CreateInstance must leave; the JSON test uses different ones,
    /// so a field that was not filled shows up.
    /// </summary>
    public int lives = 3;
    public float speed = 1f;
    public Difficulty difficulty;
    public List<string> skins = new();
    /// <summary>
    /// A property among fields, to show that the loader fills both kinds.
    /// </summary>
    public string Title { get; set; } = "untitled";
}

public sealed class OtherAsset : ScriptableObject
{
    public int value;
}

/// <summary>Points the assets folder at a temporary one for the test's life.</summary>
public sealed class TempAssets : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// override.
    /// </summary>
    private readonly string? previous = Environment.GetEnvironmentVariable(AssetPaths.EnvironmentVariable);

    public TempAssets()
    {
        Directory.CreateDirectory(Path.Combine(Root, Resources.FolderName));
        Environment.SetEnvironmentVariable(AssetPaths.EnvironmentVariable, Root);
    }

    /// <summary>
    /// Also set before the constructor body runs, although it is declared below it.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "haltrun-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The name may contain slashes: "tuning/level" becomes level.json in a tuning folder. The
    /// returned path lets a test look for it in error messages.
    /// </summary>
    public string Write(string name, string json)
    {
        var path = Path.Combine(Root, Resources.FolderName, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    public void Dispose()
    {
        // If the variable was not set before, "previous" is null and this removes it again.
        Environment.SetEnvironmentVariable(AssetPaths.EnvironmentVariable, previous);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public sealed class ResourcesTests
{
    [Fact]
    public void Json_asset_fills_fields_and_properties_and_loads_once_per_runtime()
    {
        using var assets = new TempAssets();
        // The comment and the trailing comma are deliberate: hand-written files may contain both.
        assets.Write("tuning/level", """
            // authored by hand
            { "lives": 5, "speed": 2.5, "difficulty": "Hard", "skins": ["Robot", "Ninja"], "Title": "Fast", }
            """);
        TuningAsset first;
        using (new HeadlessHost())
        {
            first = Resources.Load<TuningAsset>("tuning/level")!;
            Assert.NotNull(first);
            Assert.Equal((5, 2.5f, Difficulty.Hard, "Fast"), (first.lives, first.speed, first.difficulty, first.Title));
            Assert.Equal(new[] { "Robot", "Ninja" }, first.skins);
            // The asset is named after the last part of its path.
            Assert.Equal("level", first.Name);
            Assert.Same(first, Resources.Load<TuningAsset>("tuning/level"));
        }
        // The reference itself is not null; the engine's == treats a destroyed object as null. The
        // NotSame check below compares real references.
        Assert.True(first == null, "an asset of an ended runtime reads as destroyed");
        using (new HeadlessHost())
        {
            var again = Resources.Load<TuningAsset>("tuning/level");
            Assert.NotSame(first, again);
            Assert.Equal(5, again!.lives);
        }
    }

    [Fact]
    public void Absent_asset_or_one_of_another_type_is_null()
    {
        using var assets = new TempAssets();
        using var host = new HeadlessHost();
        Assert.Null(Resources.Load<TuningAsset>("nothing-here"));
        // Registrations are made outside any one host and outlive it, so each test takes its own
        // back in a finally block.
        Resources.Register("code/other", () => new OtherAsset { value = 4 });
        try
        {
            Assert.Null(Resources.Load<TuningAsset>("code/other"));
            // The failed request for the wrong type does not stop the asset from loading as its
            // real type.
            Assert.Equal(4, Resources.Load<OtherAsset>("code/other")!.value);
        }
        finally { Resources.Unregister("code/other"); }
    }

    [Fact]
    public void Code_registered_asset_wins_over_a_file_and_is_made_once_per_runtime()
    {
        using var assets = new TempAssets();
        assets.Write("shared", """{ "lives": 1 }""");
        // Counts factory calls: two loads in one runtime give 1, and a second runtime makes it 2.
        int made = 0;
        Resources.Register("shared", () => { made++; return new TuningAsset { lives = 9 }; });
        try
        {
            using (new HeadlessHost())
            {
                Assert.Equal(9, Resources.Load<TuningAsset>("shared")!.lives);
                Resources.Load<TuningAsset>("shared");
                Assert.Equal(1, made);
            }
            using (new HeadlessHost()) Resources.Load<TuningAsset>("shared");
            Assert.Equal(2, made);
        }
        finally { Resources.Unregister("shared"); }
        // With the registration gone the file is found again, so lives is 1 and not 9.
        using (new HeadlessHost()) Assert.Equal(1, Resources.Load<TuningAsset>("shared")!.lives);
    }

    [Theory]
    [InlineData("""{ "lives": 5, """, "line")]
    [InlineData("""{ "lives": "five" }""", "lives")]
    [InlineData("""{ "lifes": 5 }""", "lifes")]
    [InlineData("""[1, 2]""", "TuningAsset")]
    [InlineData("null", "null")]
    public void Broken_json_is_an_error_naming_the_file(string json, string detail)
    {
        using var assets = new TempAssets();
        var path = assets.Write("broken", json);
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidDataException>(() => Resources.Load<TuningAsset>("broken"));
        Assert.Contains(path, e.Message);
        // The detail tells the author where to look: a line for cut-off JSON, the member for a
        // wrong or unknown one, the type for an array.
        Assert.Contains(detail, e.Message);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("a/./b")]
    [InlineData("a\\b")]
    [InlineData(" ")]
    public void Names_that_leave_the_resources_folder_are_refused(string name)
    {
        using var host = new HeadlessHost();
        // Refused are a parent step, a rooted path, an empty part, a dot part, a backslash and a
        // blank name.
        Assert.ThrowsAny<ArgumentException>(() => Resources.Load<TuningAsset>(name));
    }

    [Fact]
    public void Created_assets_have_their_defaults_and_can_be_destroyed()
    {
        using var host = new HeadlessHost();
        var a = ScriptableObject.CreateInstance<TuningAsset>();
        Assert.Equal((3, 1f, "untitled"), (a.lives, a.speed, a.Title));
        Assert.IsType<OtherAsset>(ScriptableObject.CreateInstance(typeof(OtherAsset)));
        // string does not derive from ScriptableObject, so it cannot be created this way.
        Assert.Throws<ArgumentException>(() => ScriptableObject.CreateInstance(typeof(string)));
        EngineObject.Destroy(a);
        // Destroy is deferred: the asset stays usable until the next step.
        Assert.True(a != null);
        host.Step();
        Assert.True(a == null);
    }
}

public sealed class AssetPathsTests
{
    [Fact]
    public void Without_an_override_the_checkout_assets_folder_is_found()
    {
        var previous = Environment.GetEnvironmentVariable(AssetPaths.EnvironmentVariable);
        // Null removes the override, so the lookup has to find the folder by itself.
        Environment.SetEnvironmentVariable(AssetPaths.EnvironmentVariable, null);
        try
        {
            var root = AssetPaths.Root;
            Assert.Equal(AssetPaths.FolderName, Path.GetFileName(root));
            Assert.True(File.Exists(Path.Combine(root, "levels", "level01.json")), root);
            Assert.Equal(Path.Combine(root, "levels", "level01.json"), AssetPaths.Resolve("levels/level01.json"));
            // Resolve refuses a path that climbs out of the assets folder.
            Assert.Throws<ArgumentException>(() => AssetPaths.Resolve("../Haltrun.sln"));
        }
        finally { Environment.SetEnvironmentVariable(AssetPaths.EnvironmentVariable, previous); }
    }

    [Fact]
    public void The_environment_variable_wins_and_a_missing_folder_is_named()
    {
        // The using ends with this statement, so the variable is restored before the next part
        // saves it.
        using (var assets = new TempAssets()) Assert.Equal(assets.Root, AssetPaths.Root);

        var missing = Path.Combine(Path.GetTempPath(), "haltrun-no-such-" + Guid.NewGuid().ToString("N"));
        var previous = Environment.GetEnvironmentVariable(AssetPaths.EnvironmentVariable);
        Environment.SetEnvironmentVariable(AssetPaths.EnvironmentVariable, missing);
        try
        {
            var e = Assert.Throws<DirectoryNotFoundException>(() => AssetPaths.Root);
            Assert.Contains(missing, e.Message);
            // The message names the missing folder and the variable that pointed there, so the
            // setting can be corrected.
            Assert.Contains(AssetPaths.EnvironmentVariable, e.Message);
        }
        finally { Environment.SetEnvironmentVariable(AssetPaths.EnvironmentVariable, previous); }
    }
}

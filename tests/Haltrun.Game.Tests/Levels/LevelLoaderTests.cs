/*
 * Checks LevelLoader with a minimal valid level and a table of variants that each spoil it in one
 * place. Mutate parses the valid text, applies a change and returns new JSON; the theory then
 * expects a LevelDataException naming both the source and the field. The shipped level files are
 * loaded as well, found through RepoPaths, which LevelFaultTests also uses.
 */
using System.Text.Json.Nodes;
using Haltrun.Game;

namespace Haltrun.Game.Tests;

public class LevelLoaderTests
{
    /// <summary>
    /// Left small on purpose, so that what it omits, such as timeLimit and watcher.vision, must
    /// come from LevelDefaults. Keep it valid: if it broke, the table below would no longer test
    /// just the change in each row.
    /// </summary>
    private const string Valid = """
    {
      "startZ": 4, "finishZ": 80,
      "guns": [ { "x": 0, "z": 88 } ],
      "watcher": {
        "z": 86,
        "intervalInfos": [ { "ease": { "preset": "linear" } } ],
        "patterns": [ { "intervalInfoNum": 0, "interval": 3 } ]
      },
      "rivals": [ { "x": 1, "z": 2, "pattens": [ { "intervalMinMax": [0, 1] } ] } ]
    }
    """;

    private static string Mutate(Action<JsonObject> change)
    {
        // A new document for each call keeps the rows independent of one another.
        var doc = JsonNode.Parse(Valid)!.AsObject();
        change(doc);
        return doc.ToJsonString();
    }

    [Fact]
    public void AValidLevelLoadsWithTheNamedDefaults()
    {
        var level = LevelLoader.Parse(Valid, "fixture.json");
        Assert.Equal(LevelDefaults.TimeLimit, level.TimeLimit);
        Assert.Equal(LevelDefaults.ViewAngle, level.Watcher!.Vision.ViewAngle);
        Assert.Single(level.Rivals[0].Pattens);
    }

    /// <summary>
    /// The rows are built by code, which attribute arguments do not allow, so they come through
    /// MemberData. Each pairs the spoiled JSON with the exact path expected. Setting finishZ to 4
    /// makes it equal startZ, so a finish level with the start is refused too; the misspelt
    /// "finsihZ" is deliberate and shows that unknown names are rejected.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels => new()
    {
        { Mutate(d => d["watcher"]!.AsObject().Remove("patterns")), "watcher.patterns" },
        { Mutate(d => d["watcher"]!["patterns"]![0]!["intervalInfoNum"] = 3), "watcher.patterns[0].intervalInfoNum" },
        { Mutate(d => d["finishZ"] = 4), "finishZ" },
        { Mutate(d => d["watcher"]!["vision"] = new JsonObject { ["viewAngle"] = 0.8, ["meshResolution"] = 0.5 }), "watcher.vision.meshResolution" },
        { Mutate(d => d.Remove("watcher")), "watcher" },
        { Mutate(d => d["rivals"]![0]!["pattens"] = new JsonArray()), "rivals[0].pattens" },
        { Mutate(d => d["rivals"]![0]!["yaw"] = 180), "rivals[0]" },
        { Mutate(d => d["rivals"]![0]!["x"] = 40), "rivals[0]" },
        { Mutate(d => d["effects"] = new JsonObject { ["poolSize"] = 0 }), "effects.poolSize" },
        { Mutate(d => d["watcher"]!["returnEase"] = new JsonObject { ["preset"] = "bouncy" }), "watcher.returnEase.preset" },
        { Mutate(d => d["finsihZ"] = 9), "finsihZ" },
        { Mutate(d => d["timeLimit"] = "soon"), "timeLimit" },
        { Mutate(d => d["guns"] = new JsonArray()), "guns" },
        { Mutate(d => d["pendulums"] = new JsonArray(new JsonObject { ["z"] = 30, ["angle"] = 90 })), "pendulums[0].angle" },
        { Mutate(d => d["pendulums"] = new JsonArray(new JsonObject { ["z"] = 30, ["length"] = 6 })), "pendulums[0].length" },
        { Mutate(d => d["walls"] = new JsonArray(new JsonObject { ["z"] = 30, ["color"] = "red" })), "walls[0].color" },
        { Mutate(d => d["watcher"]!["intervalInfos"]![0]!["chant"] = "la"), "watcher.intervalInfos[0].chant" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelIsRefusedNamingFileAndField(string json, string field)
    {
        var e = Assert.Throws<LevelDataException>(() => LevelLoader.Parse(json, "broken.json"));
        // The list is matched on the exact field. The message check alone would be looser, since
        // "broken.json: watcher" is also the beginning of "broken.json: watcher.patterns".
        Assert.Contains(e.Errors, err => err.Source == "broken.json" && err.Field == field);
        Assert.Contains("broken.json: " + field, e.Message);
    }

    [Fact]
    public void MalformedJsonNamesTheLine()
    {
        // The value is missing after "finishZ", which stands on the third line of the text.
        var e = Assert.Throws<LevelDataException>(() => LevelLoader.Parse("{\n \"startZ\": 4,\n \"finishZ\": }", "bad.json"));
        Assert.Contains("bad.json", e.Message);
        Assert.Contains("line 3", e.Message);
    }

    [Fact]
    public void EveryShippedLevelLoads()
    {
        var dir = RepoPaths.Levels;
        var files = Directory.GetFiles(dir, "level*.json");
        // Without this an empty folder would pass, as the loop would have nothing to load.
        Assert.NotEmpty(files);
        foreach (var f in files) LevelLoader.Load(f);
    }
}

/// <summary>
/// Finds the repository's level folder from wherever the tests run, so they read the real assets
/// and not a copy.
/// </summary>
internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            // Climbs from the test binaries until a folder holds the solution file. Parent is null
            // at the drive root, which ends the loop and leads to the exception.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Haltrun.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("Haltrun.sln not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Levels => Path.Combine(Root, "assets", "levels");
}

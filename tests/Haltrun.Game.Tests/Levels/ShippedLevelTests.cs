/*
 * Checks the shipped levels as a set through LevelCatalog, then checks how the catalogue treats a
 * faulty set. The faulty sets are made in temporary folders from copies of the shipped
 * level01.json, which therefore has to be valid itself. Each such folder is deleted in a finally
 * block, so a failed assertion leaves nothing behind.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests;

public class ShippedLevelTests
{
    [Fact]
    public void EveryShippedLevelPassesTheChecker()
    {
        var files = LevelCatalog.Files(LevelCatalog.DefaultFolder);
        Assert.NotEmpty(files);
        var errors = new List<string>();
        foreach (var file in files)
        {
            // Messages are collected so that one run reports each refused file; any other
            // exception type still ends the test at once.
            try { LevelLoader.Load(file); }
            catch (LevelDataException e) { errors.Add(e.Message); }
        }
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    [Fact]
    public void TheCatalogueRefusesAGapInTheNumbers()
    {
        var dir = Directory.CreateTempSubdirectory("haltrun-levels-").FullName;
        try
        {
            File.Copy(Path.Combine(LevelCatalog.DefaultFolder, "level01.json"), Path.Combine(dir, "level01.json"));
            // Both files hold the same valid level, so the jump from 1 to 3 is the only thing
            // wrong. The error is attributed to level03.json, the file after the gap.
            File.Copy(Path.Combine(LevelCatalog.DefaultFolder, "level01.json"), Path.Combine(dir, "level03.json"));
            var e = Assert.Throws<LevelDataException>(() => LevelCatalog.Files(dir));
            Assert.Contains(e.Errors, err => err.Source == "level03.json" && err.Message.Contains("level 2 is missing"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void OneBrokenFileStopsTheWholeSetNamingItsField()
    {
        var dir = Directory.CreateTempSubdirectory("haltrun-levels-").FullName;
        try
        {
            File.Copy(Path.Combine(LevelCatalog.DefaultFolder, "level01.json"), Path.Combine(dir, "level01.json"));
            // Two faults in one file: finishZ 2 lies before startZ 4, and patterns is empty. Both
            // must be in the same exception, so the checker may not stop at the first.
            File.WriteAllText(Path.Combine(dir, "level02.json"), """{ "startZ": 4, "finishZ": 2, "watcher": { "intervalInfos": [ {} ], "patterns": [] } }""");
            var e = Assert.Throws<LevelDataException>(() => LevelCatalog.LoadAll(dir));
            Assert.Contains(e.Errors, err => err.Source == "level02.json" && err.Field == "finishZ");
            Assert.Contains(e.Errors, err => err.Source == "level02.json" && err.Field == "watcher.patterns");
        }
        finally { Directory.Delete(dir, true); }
    }
}

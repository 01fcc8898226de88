using System.Diagnostics;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Economy;

public class SaveKillTests
{
    /// <summary>
    /// A writer process saving in a loop is killed at random moments; whatever moment it dies,
    /// the stored file is a complete record (the old one or the new one, never a torn one).
    /// </summary>
    [Fact]
    public void RecordSurvivesTheWriterBeingKilledAtAnyMoment()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Haltrun.SaveWriter.dll");
        Assert.True(File.Exists(tool), "the save writer tool is not next to the tests: " + tool);
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var random = new Random(20240611);
        var path = Path.Combine(dir, SaveManager.datastring);
        try
        {
            for (int round = 0; round < 50; round++)
            {
                using var writer = Process.Start(new ProcessStartInfo("dotnet", [tool, dir])
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                    // Killed outright, it could not remove its diagnostics pipes from the temporary folder.
                    Environment = { ["DOTNET_EnableDiagnostics"] = "0" },
                })!;
                Assert.Equal("ready", writer.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 40));
                writer.Kill();
                writer.WaitForExit();

                var data = PlayerDataFile.Parse(File.ReadAllBytes(path));
                Assert.InRange(data.stage, 1, 100_001);
                Assert.Equal(data.stage * 7, data.gold);
                Assert.Equal(data.stage % 5, data.purchaseCount);
                Assert.Equal(40, data.getedSkins.Count);
                Assert.Equal((300, "0"), (data.purchasePrice, data.skin));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}

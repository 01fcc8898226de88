using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Haltrun.Desktop.Tests;

public class DesktopAutoplayTests
{
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "Haltrun.Desktop.dll");

    private static (int Code, string[] Lines, string Errors) Run(params string[] args) => Run(null, args);

    /// <summary>Runs the program on a fresh data folder; <paramref name="inspect"/> sees the folder before it goes.</summary>
    private static (int Code, string[] Lines, string Errors) Run(Action<string>? inspect, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("haltrun-desktop-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(DesktopDll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            string stdout = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(240_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException("the desktop program did not exit"); }
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            inspect?.Invoke(data);
            return (p.ExitCode, lines, stderr.Result);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void HeadlessAutoplayPrintsTheLevelsResultLast()
    {
        var (code, lines, errors) = Run("--headless", "--autoplay", "--level", "1");
        Assert.True(code == 0, errors);
        Assert.Matches(new Regex(@"^level 1: cleared in \d+\.\d s$"), lines[^1]);
    }

    [Fact]
    public void FromStartupPlaysTheAskedNumberOfStagesAndTheJournalHoldsWhatWasSent()
    {
        List<string> journal = new();
        var (code, lines, errors) = Run(data => journal = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).ToList(),
            "--headless", "--from-startup", "--levels", "2", "--consent", "granted");
        Assert.True(code == 0, errors);
        Assert.Contains("ConsentService :: Answer :: PrivacyPolicy, Analytics Granted", errors);
        Assert.Contains(journal, l => l.Contains("\"kind\":\"user_property\",\"name\":\"ad_network\""));
        var levelEvents = journal.Where(l => l.Contains("\"name\":\"level_start\"") || l.Contains("\"name\":\"level_completed\"") || l.Contains("\"name\":\"level_failed\"")).ToList();
        Assert.True(levelEvents.Count >= 4, string.Join("\n", journal));
        Assert.Contains("\"level_id\":{\"type\":\"string\",\"value\":\"1\"}", levelEvents[0]);
        Assert.Contains("\"attempt\":{\"type\":\"string\",\"value\":\"1\"}", levelEvents[0]);
        var results = Array.FindAll(lines, l => l.StartsWith("level ", StringComparison.Ordinal));
        Assert.Equal(2, results.Length);
        Assert.Matches(new Regex(@"^level 1: (cleared in|failed \(\w+\) after) \d+\.\d s$"), results[0]);
        Assert.StartsWith(results[0].Contains("cleared") ? "level 2:" : "level 1:", results[1]);
    }

    [Theory]
    [InlineData("{\"device\": {\"hmsOnly\": \"yes\"}}", "field 'device.hmsOnly': needs true or false")]
    [InlineData("{\"ads\": 1", "field '(document)': is not JSON")]
    public void ABadPlatformFileStopsTheStartNamingFileAndField(string json, string message)
    {
        var file = Path.Combine(Path.GetTempPath(), "haltrun-platform-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        try
        {
            var (code, _, errors) = Run("--headless", "--platform", file);
            Assert.Equal(4, code);
            Assert.Contains(file + ": " + message, errors);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("--level", "99")]
    [InlineData("--reckless")]
    public void BadGameFlagsAreRefusedNamingTheOption(params string[] args)
    {
        var (code, _, errors) = Run(args.Prepend("--headless").ToArray());
        Assert.Equal(2, code);
        Assert.Contains("--", errors);
    }
}

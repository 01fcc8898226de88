/*
 * Runs the built desktop program as a child process and checks what a command line sees of it:
 * exit codes, result lines on standard output, messages on standard error and the analytics
 * journal in the data folder. Both Run overloads end in Launch, which gives the run a fresh data
 * folder, splits its output into lines and deletes the folder afterwards. In these tests exit code
 * 0 means cleared, 1 a failed level, 2 a refused setting and 4 a bad platform file.
 */
using System.Text.RegularExpressions;

namespace Haltrun.Desktop.Tests;

public class DesktopAutoplayTests
{
    private static (int Code, string[] Lines, string Errors) Run(params string[] args) => Run(null, args);

    private static (int Code, string[] Lines, string Errors) Run(Dictionary<string, string>? environment, params string[] args)
        => Launch(environment, null, args);

    /// <summary>Runs the program; <paramref name="inspect"/> sees its fresh data folder before the folder goes.</summary>
    private static (int Code, string[] Lines, string Errors) Launch(Dictionary<string, string>? environment, Action<string>? inspect, string[] args)
    {
        var data = Directory.CreateTempSubdirectory("haltrun-desktop-").FullName;
        try
        {
            // The fresh folder is passed only when the test names none itself, by flag or by
            // variable. Adding the flag regardless could hide the bad HALTRUN_DATA_DIR which the
            // folder test wants refused.
            if (!args.Contains("--data-dir") && environment?.ContainsKey("HALTRUN_DATA_DIR") != true)
                args = [.. args, "--data-dir", data];
            var (code, stdout, stderr) = DesktopProcess.Run(environment, args);
            // Blank lines are dropped, so lines[^1] is the last text printed, and trimming removes
            // the carriage return of Windows line ends. Standard error is kept apart, so log lines
            // there cannot take the last place.
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Runs after the program has exited but before the folder is deleted, so a callback
            // must read what it needs at once, as the journal test does with ReadAllLines.
            inspect?.Invoke(data);
            return (code, lines, stderr);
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
    public void The_keyboard_goes_through_the_clear_screen_with_enter_on_its_focused_button()
    {
        var (code, lines, errors) = Run("--headless", "--autoplay", "--keyboard", "--from-startup", "--levels", "2");
        Assert.True(code == 0, errors);
        var results = Array.FindAll(lines, l => l.StartsWith("level ", StringComparison.Ordinal));
        // Level 2 is only reached through the clear screen's NEXT, pressed with Enter.
        Assert.Equal(new[] { "level 1: cleared", "level 2: cleared" }, results.Select(r => r[..r.IndexOf(" in ", StringComparison.Ordinal)]).ToArray());
    }

    [Fact]
    public void FromStartupPlaysTheAskedNumberOfStagesAndTheJournalHoldsWhatWasSent()
    {
        List<string> journal = new();
        var (code, lines, errors) = Launch(null, data => journal = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).ToList(),
            new[] { "--headless", "--from-startup", "--levels", "2", "--consent", "granted" });
        Assert.Contains("ConsentService :: Answer :: PrivacyPolicy, Analytics Granted", errors);
        Assert.Contains(journal, l => l.Contains("\"kind\":\"user_property\",\"name\":\"ad_network\""));
        // Journal order is kept, so the first entry belongs to the first attempt at level 1. Two
        // stages give at least four events, a start and an end each.
        var levelEvents = journal.Where(l => l.Contains("\"name\":\"level_start\"") || l.Contains("\"name\":\"level_completed\"") || l.Contains("\"name\":\"level_failed\"")).ToList();
        Assert.True(levelEvents.Count >= 4, string.Join("\n", journal));
        Assert.Contains("\"level_id\":{\"type\":\"string\",\"value\":\"1\"}", levelEvents[0]);
        Assert.Contains("\"attempt\":{\"type\":\"string\",\"value\":\"1\"}", levelEvents[0]);
        var results = Array.FindAll(lines, l => l.StartsWith("level ", StringComparison.Ordinal));
        // The run may win or lose; what is fixed is that the exit code agrees with the printed
        // results, 0 if they all say cleared and 1 otherwise.
        Assert.True(code == (Array.TrueForAll(results, r => r.Contains("cleared")) ? 0 : 1), errors);
        Assert.Equal(2, results.Length);
        Assert.Matches(new Regex(@"^level 1: (cleared in|failed \(\w+\) after) \d+\.\d s$"), results[0]);
        // A cleared level leads on to level 2, while a failed one is played again, so the second
        // result depends on the first.
        Assert.StartsWith(results[0].Contains("cleared") ? "level 2:" : "level 1:", results[1]);
    }

    [Fact]
    public void A_level_the_bot_does_not_clear_ends_with_exit_code_1()
    {
        var (code, lines, _) = Run("--headless", "--autoplay", "--reckless", "--level", "1");
        Assert.Matches(new Regex(@"^level 1: failed \(\w+\) after \d+\.\d s$"), lines[^1]);
        Assert.Equal(1, code);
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
            // The text without its closing brace has no field to blame, so "(document)" is named
            // in place of one.
            Assert.Contains(file + ": " + message, errors);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("--level", "99")]
    [InlineData("--reckless")]
    [InlineData("--keyboard")]
    public void BadGameFlagsAreRefusedNamingTheOption(params string[] args)
    {
        // The flag is put in front so that "--level" keeps its value right behind it. "--reckless"
        // and "--keyboard" come here without "--autoplay", which the accepted runs above pass
        // along with them.
        var (code, _, errors) = Run(args.Prepend("--headless").ToArray());
        Assert.Equal(2, code);
        Assert.Contains("--", errors);
    }

    [Theory]
    [InlineData("--data-dir", "file")]
    [InlineData("--data-dir", "file/below")]
    [InlineData("HALTRUN_DATA_DIR", "file")]
    [InlineData("HALTRUN_ASSETS_DIR", "nothing-here")]
    public void A_folder_setting_that_names_no_folder_ends_with_a_message_naming_it_and_exit_2(string setting, string relative)
    {
        var root = Directory.CreateTempSubdirectory("haltrun-bad-folder-").FullName;
        try
        {
            // A plain file stands where a folder is wanted: "file" names it directly, "file/below"
            // would need a folder inside it, and "nothing-here" does not exist.
            File.WriteAllText(Path.Combine(root, "file"), "not a folder");
            string path = Path.Combine(root, relative);
            // A name starting with "--" is passed as an option, any other is set as an environment
            // variable. For HALTRUN_ASSETS_DIR, Launch still adds a good data folder, so the
            // assets setting is the only bad one.
            var (code, _, errors) = setting.StartsWith("--")
                ? Run("--headless", "--frames", "5", setting, path)
                : Run(new Dictionary<string, string> { [setting] = path }, "--headless", "--frames", "5");
            Assert.Equal(2, code);
            Assert.DoesNotContain("Unhandled exception", errors);
            Assert.Contains(path, errors);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_window_larger_than_a_screen_can_hold_is_refused()
    {
        // Runs without "--headless" and as a plain fact, so the refusal has to come before a
        // window opens, or the test would need a display.
        var (code, _, errors) = Run("--width", "100000", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("'--width' must be at most", errors);
    }
}

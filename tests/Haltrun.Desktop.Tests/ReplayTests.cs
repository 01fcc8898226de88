using System.Globalization;
using Haltrun.Game;

namespace Haltrun.Desktop.Tests;

/// <summary>
/// <c>--record</c> and <c>--replay</c> through the real program: a bot's play recorded and played
/// back without the bot ends in the very same state; a replay whose input was changed does not.
/// </summary>
public class ReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("haltrun-replay-test-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static (int Code, string Out, string Err) Run(params string[] args) => DesktopProcess.Run(args);

    private static string Recorded(string stderr)
    {
        var line = stderr.Split('\n').Last(l => l.StartsWith("recorded ", StringComparison.Ordinal));
        return line[(line.LastIndexOf(' ') + 1)..].Trim();
    }

    [Fact]
    public void TheBotsPlayOfALevelReplaysWithoutTheBotToTheSameEndState()
    {
        string file = Path.Combine(dir, "level1.replay");
        var rec = Run("--headless", "--autoplay", "--level", "1", "--record", file, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(rec.Code == 0, rec.Err);
        Assert.Contains("level 1: cleared", rec.Out);
        string end = Recorded(rec.Err);

        var replay = ReplayFile.Load(file);
        Assert.Equal((1, 12345), (replay.Level, replay.Seed));
        Assert.Contains(replay.Frames, f => f.Input.PointerHeld);

        var play = Run("--headless", "--replay", file);
        Assert.True(play.Code == 0, play.Out + play.Err);
        Assert.Contains($"end state {end}, the same as the recording's", play.Out);
        Assert.DoesNotContain("level 1:", play.Out); // no bot played it
    }

    [DisplayFact]
    public void APlayRecordedInTheWindowReplaysHeadlessToTheSameEndState()
    {
        string file = Path.Combine(dir, "window.replay");
        var rec = Run("--autoplay", "--level", "1", "--record", file, "--data-dir", Path.Combine(dir, "data"),
            "--capture", Path.Combine(dir, "shots"), "--frames", "420");
        // Stopped mid-level (the bot's exit code says it had not finished); the recording is whole.
        Assert.Contains("recorded 420 frames", rec.Err);
        var replay = ReplayFile.Load(file);
        Assert.Equal(420, replay.Frames.Count);
        // The bot in a window declines the consent flow by itself, as the replay must.
        Assert.Equal("denied", replay.Consent);

        var play = Run("--headless", "--replay", file);
        Assert.True(play.Code == 0, play.Out + play.Err);
        Assert.Contains($"end state {Recorded(rec.Err)}, the same as the recording's", play.Out);
    }

    [Fact]
    public void AReplayWhoseSteeringWasChangedEndsElsewhereAndSaysSo()
    {
        string file = Path.Combine(dir, "level1.replay");
        var rec = Run("--headless", "--autoplay", "--level", "1", "--record", file, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(rec.Code == 0, rec.Err);
        var lines = File.ReadAllLines(file);
        int frames = Array.IndexOf(lines, "frames");
        // Half-way through the held frames, the finger moves 40 px to the left for one frame.
        var held = Enumerable.Range(frames + 1, lines.Length - frames - 2).Where(i => (int.Parse(lines[i].Split(' ')[3], CultureInfo.InvariantCulture) & 2) != 0).ToList();
        int at = held[held.Count / 2];
        var p = lines[at].Split(' ');
        p[4] = (float.Parse(p[4], CultureInfo.InvariantCulture) - 40f).ToString("R", CultureInfo.InvariantCulture);
        lines[at] = string.Join(' ', p);
        File.WriteAllLines(file, lines);

        var play = Run("--headless", "--replay", file);
        Assert.Equal(1, play.Code);
        Assert.Contains($"but the recording ended in {Recorded(rec.Err)}", play.Out);
    }

    [Fact]
    public void APlayFromStartUpReplaysFromTheSavesItBeganWith()
    {
        string data = Path.Combine(dir, "data");
        // A first play leaves a stored record behind (stage 2, some gold): the recorded play starts from it.
        Assert.Equal(0, Run("--headless", "--from-startup", "--data-dir", data).Code);
        string file = Path.Combine(dir, "startup.replay");
        var rec = Run("--headless", "--from-startup", "--record", file, "--data-dir", data);
        Assert.True(rec.Code == 0, rec.Err);
        var replay = ReplayFile.Load(file);
        Assert.Null(replay.Level);
        Assert.Contains(replay.Files, f => f.Name == SaveManager.datastring);

        var play = Run("--headless", "--replay", file);
        Assert.True(play.Code == 0, play.Out + play.Err);
        Assert.Contains($"end state {Recorded(rec.Err)}, the same as the recording's", play.Out);
    }

    [Fact]
    public void ABrokenReplayIsRefusedNamingTheFileAndLine()
    {
        string file = Path.Combine(dir, "broken.replay");
        File.WriteAllText(file, "haltrun-replay 1\nseed 12345\nstart level 1\nframes\n0.0166 540 960 0 x 0 0 0 0 0 0 0 0 0 0 0 0 0 0\n");
        var play = Run("--headless", "--replay", file);
        Assert.Equal(2, play.Code);
        Assert.Contains($"{file}, line 5: \"x\" is not a number", play.Err);
    }
}

using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Fuzz;

/// <summary>
/// Mutations of a valid stored record, each followed by a full start (start-up scene, save
/// keeper, the shipped level of the stored stage) and one save. A crash is an exception thrown
/// or logged, a start that never opens a level, or a save that does not leave a readable record.
/// </summary>
public static class RecordFuzz
{
    public const int StartFrames = 300;

    public static SaveManager.PlayerData ValidRecord() => new(6, 120, "2",
        new() { ["0"] = true, ["1"] = false, ["2"] = true, ["3"] = false, ["4"] = false, ["5"] = false }, 500) { purchaseCount = 1 };

    public static FuzzReport Run(int cases, int seed, TextWriter? progress = null)
    {
        var report = new FuzzReport();
        var original = PlayerDataFile.Serialize(ValidRecord());
        var rng = new Random(seed);
        for (int i = 0; i < cases; i++)
        {
            var bytes = Mutator.Mutate(original, rng);
            var dir = Path.Combine(Path.GetTempPath(), $"haltrun-fuzz-record-{seed}-{i}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            try
            {
                File.WriteAllBytes(Path.Combine(dir, SaveManager.datastring), bytes);
                var (outcome, detail) = CaseRunner.Run(() => StartOnce(dir), TimeSpan.FromSeconds(60));
                report.Cases++;
                if (outcome == CaseRunner.Outcome.Hung)
                {
                    report.Hangs++;
                    report.Failures.Add($"record case {i} (seed {seed}): hang, {detail}");
                    break; // the hung start still owns the engine; nothing after it would be sound
                }
                if (outcome == CaseRunner.Outcome.Crashed)
                {
                    report.Crashes++;
                    report.Failures.Add($"record case {i} (seed {seed}): {detail}; record bytes: {Convert.ToHexString(bytes)}");
                }
                if (Directory.GetFileSystemEntries(dir, SaveManager.datastring + ".*-*").Length > 0) report.Refused++;
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
            if (progress is not null && (i + 1) % 100 == 0) progress.WriteLine($"record: {i + 1} cases, {report.Crashes} crashes so far");
        }
        return report;
    }

    private static void StartOnce(string dir)
    {
        using var host = new HeadlessHost(dir);
        GameScenes.RegisterAll(host.Runtime);
        host.LoadScene(0);
        if (!host.StepUntil(() => host.Runtime.Scenes.ActiveScene.BuildIndex > 0, StartFrames))
            throw new InvalidOperationException($"no level opened within {StartFrames} frames");
        host.Step(10);
        var keeper = SaveManager.Instance;
        int stage = keeper.playerData.stage;
        keeper.SaveRewardClearData();
        var saved = PlayerDataFile.Parse(File.ReadAllBytes(SaveManager.StoragePath));
        if (saved.stage != stage + 1 && stage != int.MaxValue)
            throw new InvalidOperationException($"the save after start holds stage {saved.stage}, not {stage + 1}");
        if (CaseRunner.LoggedException(host.Log) is { } logged) throw new InvalidOperationException(logged);
    }
}

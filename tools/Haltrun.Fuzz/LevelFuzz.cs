/*
 * Runs the level loader and engine on damaged copies of the level files and counts what goes
 * wrong. Run draws a file and a mutation from one seeded Random, then hands LoadAndPlay to
 * CaseRunner under a time limit and sorts the outcome into the report. MutateTree edits the parsed
 * JSON, while Mutator works on the raw bytes. One Random feeds the choice of file, the mutation
 * and the play seed, so repeating a case means rerunning from the same seed with the same level
 * files.
 */
using System.Text;
using System.Text.Json.Nodes;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Fuzz;

/// <summary>
/// Mutations of the shipped level files through the loader. Every file the loader accepts is
/// built and played by the bot for a bounded time under a memory cap. A crash is an exception
/// other than the loader's refusal, thrown or logged, or a play that goes over the memory cap;
/// a hang is a case that does not finish within its time.
/// </summary>
public static class LevelFuzz
{
    /// <summary>
    /// 1,073,741,824 bytes, compared with the managed heap of the whole process and printed as 1024
    /// MB.
    /// </summary>
    public const long MemoryCap = 1L << 30;

    /// <summary>
    /// Each entry must be valid JSON as well as a valid double, because MutateTree uses the list
    /// both ways. 2147483648 is one past the largest int, and 1e39 is beyond the range of a float.
    /// </summary>
    private static readonly string[] Numbers = ["0", "-1", "1e39", "-1e39", "1e-30", "1e6", "1e8", "2147483648", "-0.5", "1e400", "360", "89.99", "90", "0.001"];

    public static FuzzReport Run(int cases, int seed, int playFrames = 60 * 20, TextWriter? progress = null)
    {
        var report = new FuzzReport();
        var files = LevelCatalog.Files(LevelCatalog.DefaultFolder);
        var texts = files.Select(File.ReadAllText).ToArray();
        var rng = new Random(seed);
        var dir = Path.Combine(Path.GetTempPath(), $"haltrun-fuzz-level-{seed}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            for (int i = 0; i < cases; i++)
            {
                int pick = rng.Next(texts.Length);
                string source = Path.GetFileName(files[pick]);
                // Eight cases in ten stay well-formed JSON; the other two may break the syntax.
                // GetString turns invalid UTF-8 into replacement characters, so the loader never
                // sees the raw bad bytes here.
                string json = rng.Next(10) < 8 ? MutateTree(texts[pick], rng) : Encoding.UTF8.GetString(Mutator.Mutate(Encoding.UTF8.GetBytes(texts[pick]), rng));
                // Drawn before the case runs, so the sequence of later cases does not depend on
                // how this one ends.
                int caseSeed = rng.Next();
                bool refused = false;
                // refused is set only when LoadAndPlay returns; after an exception it keeps its
                // false.
                var (outcome, detail) = CaseRunner.Run(() => refused = LoadAndPlay(json, source, dir, caseSeed, playFrames), TimeSpan.FromSeconds(60));
                report.Cases++;
                if (outcome == CaseRunner.Outcome.Hung)
                {
                    report.Hangs++;
                    report.Failures.Add($"level case {i} (seed {seed}, {source}): hang, {detail}");
                    break; // the hung case still owns the engine
                }
                if (outcome == CaseRunner.Outcome.Crashed)
                {
                    report.Crashes++;
                    report.Failures.Add($"level case {i} (seed {seed}, {source}): {detail}");
                }
                else if (refused) report.Refused++;
                if (progress is not null && (i + 1) % 100 == 0) progress.WriteLine($"level: {i + 1} cases, {report.Crashes} crashes, {report.Refused} refused so far");
            }
        }
        finally
        {
            // An IOException here, say from a file a hung case still holds open, must not replace
            // the report.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return report;
    }

    /// <returns>True when the loader refused the file.</returns>
    private static bool LoadAndPlay(string json, string source, string dataDir, int seed, int playFrames)
    {
        LevelData level;
        // Only a LevelDataException from Parse counts as a refusal. The same exception thrown
        // later, while the scene is built, leaves this method like any other.
        try { level = LevelLoader.Parse(json, source); }
        catch (LevelDataException) { return true; }

        using var host = new HeadlessHost(dataDir, seed: seed);
        host.RegisterScene(1, "Fuzzed", () => LevelSceneBuilder.Build(level, source, 1));
        // Assigned inside the callback, so host.Build must have run it before the loop reads
        // bot.Results.
        AutoplayBot bot = null!;
        host.Build(() => bot = AutoplayBot.Create(false, 1, throughScreens: false));
        host.LoadScene(1);
        // Stops at the bot's first result, cleared or not, or after playFrames; running out of
        // frames is no failure.
        for (int f = 0; f < playFrames && bot.Results.Count == 0; f++)
        {
            host.Step();
            // Checked at frames 0, 60, 120 and so on, which makes 20 checks in 1200 frames. No
            // collection is forced, so garbage not yet collected counts too.
            if (f % 60 == 0 && GC.GetTotalMemory(false) > MemoryCap)
                throw new InsufficientMemoryException($"over the {MemoryCap >> 20} MB cap after {f} frames");
            if (f % 60 == 0 && CaseRunner.LoggedException(host.Log) is { } early) throw new InvalidOperationException(early);
        }
        // Catches what was logged after the last check in the loop.
        if (CaseRunner.LoggedException(host.Log) is { } logged) throw new InvalidOperationException(logged);
        return false;
    }

    /// <summary>One to three changes of the parsed file: a number near a limit, a null, a member or element removed or copied, a type swapped.</summary>
    private static string MutateTree(string text, Random rng)
    {
        var root = JsonNode.Parse(text)!;
        // Two changes in one case out of four, otherwise one.
        int changes = rng.Next(4) == 0 ? 2 : 1;
        for (int c = 0; c < changes; c++)
        {
            // Gathered afresh for each change, since the one before may have detached or added
            // nodes.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var numbers = nodes.FindAll(n => n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number);
            // Most changes scale or shift a number: files that stay near sound pass the loader and get played.
            bool numeric = numbers.Count > 0 && rng.Next(10) < 6;
            var node = numeric ? numbers[rng.Next(numbers.Count)] : nodes[rng.Next(nodes.Count)];
            var parent = node.Parent;
            // The root has no parent to edit it through, so drawing it uses up the change without
            // effect.
            if (parent is null) continue;
            if (numeric)
            {
                double number = node.GetValue<double>();
                // A 30 can become 60, 300, -30, 25 to 35, something from 0 up to 30, or an entry
                // of Numbers.
                double changed = rng.Next(6) switch
                {
                    0 => number * 2,
                    1 => number * 10,
                    2 => -number,
                    3 => number + rng.Next(-5, 6),
                    4 => number * rng.NextDouble(),
                    _ => double.Parse(Numbers[rng.Next(Numbers.Length)], System.Globalization.CultureInfo.InvariantCulture),
                };
                // 1e400 parses to infinity, which JSON cannot hold; ToJsonString would throw
                // outside CaseRunner and end the whole run.
                if (!double.IsFinite(changed)) changed = 1e39;
                Replace(node, JsonValue.Create(changed));
                continue;
            }
            JsonNode? replacement = rng.Next(8) switch
            {
                0 => null,
                1 => JsonValue.Create(""),
                2 => new JsonArray(),
                3 => new JsonObject(),
                4 => JsonValue.Create(true),
                _ => JsonNode.Parse(Numbers[rng.Next(Numbers.Length)]),
            };
            int action = rng.Next(10);
            if (parent is JsonObject obj)
            {
                string key = node.GetPropertyName();
                if (action == 0) obj.Remove(key);
                else obj[key] = replacement;
            }
            else if (parent is JsonArray arr)
            {
                int index = node.GetElementIndex();
                // The copy goes to the end of the array and must be a clone, because a JsonNode
                // can have only one parent.
                if (action == 0) arr.RemoveAt(index);
                else if (action == 1) arr.Add(node.DeepClone());
                else arr[index] = replacement;
            }
        }
        return root.ToJsonString();
    }

    private static void Replace(JsonNode node, JsonNode? replacement)
    {
        if (node.Parent is JsonObject obj) obj[node.GetPropertyName()] = replacement;
        else if (node.Parent is JsonArray arr) arr[node.GetElementIndex()] = replacement;
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        // A JSON null is a null reference here, with no parent to reach it by, so it is never
        // picked.
        if (node is null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) Collect(v, into);
        else if (node is JsonArray a) foreach (var v in a) Collect(v, into);
    }
}

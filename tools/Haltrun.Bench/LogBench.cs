/*
 * Times the log facade in batches of 1000 messages and prints nanoseconds and bytes per message.
 * Run loads one BenchConfig at a time, times the message loops under it and removes it before
 * adding the next, so no figure is taken with two bench filters loaded. Report turns the per-batch
 * result of Measure.Steps into per-message numbers. BenchConfig names NullOutput as its output
 * type, and the empty methods there keep real writing out of the accepted case.
 */
using System.Runtime.CompilerServices;
using Haltrun.Engine;
using Velquen;
using Velquen.FilteredLogger;

namespace Haltrun.Bench;

/// <summary>
/// Cost of a log message through the facade: rejected by a category filter (categories read from
/// the caller's frame), rejected by a severity filter, and accepted by an output that drops it.
/// </summary>
public sealed class LogBench : IBenchmark
{
    private const int Batch = 1000;

    public string Name => "log";

    public string Description => "log facade: ns and bytes per rejected and accepted message";

    public int Run(string[] args)
    {
        // Falls back to 200 batches when the argument is missing or not a number.
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;
        var logger = Log.Logger ?? throw new InvalidOperationException("The log facade did not construct its logger.");

        var categoryFilter = new BenchConfig(Severity.All, new CategoryConfig("Haltrun.Bench", Severity.None));
        Log.AddConfig(categoryFilter);
        var category = Report("rejected by category", steps, static () => RejectedByCategory());
        Log.RemoveConfig(categoryFilter);

        var severityFilter = new BenchConfig(Severity.Error);
        Log.AddConfig(severityFilter);
        var severity = Report("rejected by severity", steps, static () => Plain());
        Report("rejected by severity (builder)", steps, static () => Built());
        Report("rejected by severity (format)", steps, static () => Formatted());
        Log.RemoveConfig(severityFilter);

        var accepting = new BenchConfig(Severity.All);
        Log.AddConfig(accepting);
        var accepted = Report("accepted, null output", steps, static () => Plain());
        Report("accepted, null output (format)", steps, static () => Formatted());
        Log.RemoveConfig(accepting);

        // Exactly one configuration must remain once the three above are removed; any other count
        // means an add and a remove did not pair up.
        if (logger.OutputConfigurations.Count != 1) throw new InvalidOperationException("The bench left configurations loaded.");
        Console.WriteLine(
            $"log: rejected by category {category.Ns:F1} ns {category.Bytes:F1} B; rejected by severity {severity.Ns:F1} ns {severity.Bytes:F1} B; "
            + $"accepted to null output {accepted.Ns:F1} ns {accepted.Bytes:F1} B (per message)");
        return 0;
    }

    private static (double Ns, double Bytes) Report(string label, int steps, Action step)
    {
        // Warm-up is a tenth of the run plus one, so small counts still get one batch: 200 steps
        // get 21.
        var (mean, p99, bytes) = Measure.Steps(steps / 10 + 1, steps, step);
        // Measure reports milliseconds per batch: 0.05 ms is 50,000 ns, so 50 ns for each of 1000
        // messages. The cast keeps fractions, so 500 bytes per batch show as 0.5.
        double ns = mean * 1e6 / Batch, perMessage = (double)bytes / Batch;
        Console.WriteLine($"{label,-34} {ns,8:F1} ns/message  {perMessage,7:F1} bytes/message  (p99 batch {p99 * 1e3:F0} us)");
        return (ns, perMessage);
    }

    /// <summary>
    /// Inlining is off so that this method keeps its own stack frame, from which the category is
    /// read.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RejectedByCategory()
    {
        for (int i = 0; i < Batch; i++) Log.Info("rejected by its category");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Plain()
    {
        for (int i = 0; i < Batch; i++) Log.Info("a plain message");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Built()
    {
        // The lambda captures nothing, so the loop does not allocate a new delegate per message.
        for (int i = 0; i < Batch; i++) Log.Info(static () => "built " + Environment.TickCount);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Formatted()
    {
        for (int i = 0; i < Batch; i++) Log.InfoFormat("{0} and {1}", "one", "two");
    }

    private sealed class BenchConfig : ILoggerOutputConfig
    {
        public BenchConfig(Severity filter, params CategoryConfig[] categories)
        {
            TypeFilter = filter;
            Categories = categories.Length == 0 ? null : categories;
        }

        public IReadOnlyList<CategoryConfig>? Categories { get; }

        public Severity TypeFilter { get; }

        public Type OutputProviderType => typeof(NullOutput);

        public bool DisableBuiltInOutput => true;
    }

    private sealed class NullOutput : ILoggerOutput
    {
        public void Log(object? message, uint priority, Severity severity, EngineObject? context) { }

        public void Log(object? message, uint priority, Severity severity) { }
    }
}

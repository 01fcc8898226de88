/*
 * Listens to the runtime's own event source and, while Recording is set, counts its allocation
 * ticks by type name.
 */
using System.Diagnostics.Tracing;

namespace Haltrun.Bench;

/// <summary>The runtime's sampled allocation ticks (about one per 100 KB) by type, while enabled.</summary>
internal sealed class AllocationTypes : EventListener
{
    public readonly Dictionary<string, int> Counts = new();
    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        // A missing name or value is counted under "?" rather than dropped.
        string name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        // Events can arrive on several threads, so the read and the write share one lock.
        lock (Counts) Counts[name] = Counts.GetValueOrDefault(name) + 1;
    }
}

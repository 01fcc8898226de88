using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// What the debug overlay needs to have heard, not only to look at: the latest analytics entries
/// and the impression uploads' last outcome, from the moment it is started. One per host,
/// disposed with it.
/// </summary>
public sealed class DebugFeed : IDisposable
{
    public const int EventsKept = 6;
    public const string UploadLogPrefix = "AdImpressionTracker :: SendingImpressionData :: ";

    private readonly string[] eventNames = new string[EventsKept];
    private readonly string[] eventKinds = new string[EventsKept];
    private readonly double[] eventTimes = new double[EventsKept];
    private int eventCount, nextEvent;
    private readonly Action<string, string> onRecorded;
    private readonly Action<LogEntry> onLogged;

    public DebugFeed()
    {
        onRecorded = Recorded;
        onLogged = Logged;
        AnalyticsJournal.Recorded += onRecorded;
        Debug.Logged += onLogged;
    }

    /// <summary>The last upload's outcome as the tracker logged it ("OK", "Server Error :: ..."), or null before any.</summary>
    public string? LastUpload { get; private set; }
    /// <summary>Real seconds since start-up when <see cref="LastUpload"/> came.</summary>
    public double LastUploadTime { get; private set; }

    public int EventCount => eventCount;

    /// <summary>The <paramref name="age"/>-th latest analytics entry (0 is the newest).</summary>
    public (string Kind, string Name, double Time) Event(int age)
    {
        int i = ((nextEvent - 1 - age) % EventsKept + EventsKept) % EventsKept;
        return (eventKinds[i], eventNames[i], eventTimes[i]);
    }

    private void Recorded(string kind, string name)
    {
        eventKinds[nextEvent] = kind;
        eventNames[nextEvent] = name;
        eventTimes[nextEvent] = Now();
        nextEvent = (nextEvent + 1) % EventsKept;
        eventCount = Math.Min(eventCount + 1, EventsKept);
    }

    private void Logged(LogEntry entry)
    {
        if (!entry.Message.StartsWith(UploadLogPrefix, StringComparison.Ordinal)) return;
        LastUpload = entry.Message[UploadLogPrefix.Length..];
        LastUploadTime = Now();
    }

    private static double Now() => EngineRuntime.CurrentOrNull is null ? 0 : Time.RealtimeSinceStartup;

    public void Dispose()
    {
        AnalyticsJournal.Recorded -= onRecorded;
        Debug.Logged -= onLogged;
    }
}

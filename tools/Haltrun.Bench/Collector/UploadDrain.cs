using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Bench;

/// <summary>
/// For the level bench's --uploads N: a collector child process, and in each play a tracker
/// with N impressions queued that drains while the level is played. Frames in which an upload
/// was sent or answered are told apart; every other frame must allocate nothing.
/// </summary>
public sealed class UploadDrain : IDisposable
{
    private readonly int count;
    private readonly CollectorProcess server;
    private AdImpressionTracker? tracker;
    private int lastQueued;
    private Task? lastRequest;

    private UploadDrain(int count)
    {
        this.count = count;
        server = CollectorProcess.Start(Directory.CreateTempSubdirectory("haltrun-level-uploads-").FullName);
    }

    public int Sent { get; private set; }

    public static UploadDrain? FromArgs(string[] args)
    {
        int at = Array.IndexOf(args, "--uploads");
        return at >= 0 && at + 1 < args.Length ? new UploadDrain(int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture)) : null;
    }

    /// <summary>Queues the impressions in the running play; call before the measured frames.</summary>
    public void Begin()
    {
        tracker = new GameObject(AdImpressionTracker.ObjectName).AddComponent<AdImpressionTracker>();
        tracker.serverBase = server.BaseAddress;
        tracker.appId = "com.haltrun.bench";
        tracker.Initialize();
        for (int i = 0; i < count; i++)
            tracker.TrackImpression(new Dictionary<string, object> { ["id"] = Guid.NewGuid().ToString(), ["adunit_format"] = "Banner", ["publisher_revenue"] = 0.001 },
                AdImpressionTracker.MoPubMediation, 0.001);
        lastQueued = tracker.Queue.Count;
        lastRequest = tracker.RequestInFlight;
    }

    /// <summary>Whether the frame just played sent an upload or took in an answer.</summary>
    public bool FrameTouchedQueue()
    {
        if (tracker is null) return false;
        int queued = tracker.Queue.Count;
        var request = tracker.RequestInFlight;
        bool touched = queued != lastQueued || !ReferenceEquals(request, lastRequest);
        Sent += lastQueued - queued;
        lastQueued = queued;
        lastRequest = request;
        return touched;
    }

    public void Dispose() => server.Dispose();
}

using System.Globalization;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Bench;

/// <summary>
/// The game's side of the kill run, as its own process: an impression tracker on the headless
/// host queuing impressions while it uploads them, in real time. Prints "queued ID" once an
/// impression is in the stored queue, and "drained" once the queue is empty after the last one.
/// </summary>
public sealed class TrackerChild : IBenchmark
{
    public string Name => "tracker-child";

    public string Description => "(used by game-kill) DATA_DIR SERVER_BASE RUN [impressions=1000000]: queue and upload impressions";

    public int Run(string[] args)
    {
        string dataDir = args[0], serverBase = args[1];
        int run = int.Parse(args[2], CultureInfo.InvariantCulture);
        int count = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1_000_000;
        using var host = new HeadlessHost(dataDir);
        var tracker = new GameObject(AdImpressionTracker.ObjectName).AddComponent<AdImpressionTracker>();
        tracker.serverBase = serverBase;
        tracker.appId = "com.haltrun.killrun";
        tracker.Initialize();
        var output = Console.Out;
        for (int frame = 0, n = 0; ; frame++)
        {
            if (n < count && frame % 2 == 0)
            {
                var id = string.Create(CultureInfo.InvariantCulture, $"g-{run:D4}-{n:D6}");
                tracker.TrackImpression(Impression(id), AdImpressionTracker.MoPubMediation, 0.001);
                output.WriteLine("queued " + id);
                output.Flush();
                n++;
            }
            else if (n >= count && !tracker.IsSending)
            {
                output.WriteLine("drained");
                output.Flush();
                return 0;
            }
            host.Step();
            Thread.Sleep(4);
        }
    }

    private static Dictionary<string, object> Impression(string id) => new()
    {
        ["adunit_format"] = "Banner", ["id"] = id, ["currency"] = "USD", ["network_name"] = "SimNet", ["publisher_revenue"] = 0.001,
    };
}

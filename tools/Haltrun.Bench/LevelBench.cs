using System.Diagnostics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Bench;

/// <summary>
/// A shipped level played headless by the careful bot: wall-clock speed against simulated time and
/// managed bytes allocated per frame in steady play (from a warm-up after the first touch to the
/// level's end), replayed until enough steady frames are measured. Frames in which an effect
/// pool refilled (it creates a batch of objects by design) are counted on a line of their own
/// and left out of bytes/frame.
/// </summary>
public sealed class LevelBench : IBenchmark
{
    private const int Seed = 12345;
    private static bool PrintPhases;
    private static bool PrintHash;
    private static bool WithBanner;
    /// <summary>With the banner: the provider's tracker, whose uploads (to no server) are counted apart like --uploads.</summary>
    private static AdImpressionTracker? BannerTracker;
    private static Task<Haltrun.Engine.WebResponse>? BannerRequest;
    private static int BannerQueue;
    private static AllocationTypes? Types;
    private static UploadDrain? Uploads;
    private static int UploadFrames;
    private static long UploadBytes;

    public string Name => "level";

    public string Description => "level N played by the careful bot [N=10] [steady frames=3000] [warm-up s=3] [--frames] [--phases] [--types] [--hash] [--uploads N: N impressions draining to a collector] [--banner: the services started and the banner up]: x real time, bytes/frame (pool refill frames apart)";

    public int Run(string[] args)
    {
        var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        int level = positional.Length > 0 ? int.Parse(positional[0]) : 10;
        int wanted = positional.Length > 1 ? int.Parse(positional[1]) : 3000;
        double warmup = positional.Length > 2 ? double.Parse(positional[2], System.Globalization.CultureInfo.InvariantCulture) : 3.0;
        bool listFrames = args.Contains("--frames");
        PrintPhases = args.Contains("--phases");
        PrintHash = args.Contains("--hash");
        WithBanner = args.Contains("--banner");
        if (args.Contains("--types")) Types = new AllocationTypes();
        using var uploads = Uploads = UploadDrain.FromArgs(args);

        // As the desktop host does at launch; a player is in the lobby while it runs, so the
        // bench waits for it instead of timing the compiler inside the first play.
        var compiled = CodeWarmup.Start(typeof(EngineRuntime).Assembly, typeof(GameScenes).Assembly);
        compiled.Wait(TimeSpan.FromMinutes(5));
        Console.WriteLine($"code warm-up: {compiled.Prepared} methods compiled in {compiled.Elapsed.TotalMilliseconds:F0} ms before the first play ({compiled.Skipped} left to their first call)");
        long frames = 0, bytes = 0, ticks = 0, refillBytes = 0;
        int plays = 0, allocatingFrames = 0, refillFrames = 0;
        UploadFrames = 0; UploadBytes = 0;
        // Room for every frame up front: the list must not allocate inside the measured frames.
        var worst = new List<(int Play, int Frame, long Bytes, bool Refill)>(64 * 1024);
        while (frames < wanted)
        {
            plays++;
            var play = PlayOnce(level, warmup, plays, worst);
            frames += play.Frames;
            bytes += play.Bytes;
            ticks += play.Ticks;
            allocatingFrames += play.AllocatingFrames;
            refillFrames += play.RefillFrames;
            refillBytes += play.RefillBytes;
            Console.WriteLine($"play {plays}: {play.Outcome}, {play.Frames} steady frames, {play.Bytes} bytes, {play.RefillFrames} pool refill frames, {play.RefillBytes} bytes, {Stopwatch.GetElapsedTime(0, play.Ticks).TotalMilliseconds / (play.Frames + play.RefillFrames):F3} ms/frame");
            if (play.Frames == 0) throw new InvalidOperationException($"Level {level} ended before the warm-up was over.");
        }

        double wall = Stopwatch.GetElapsedTime(0, ticks).TotalSeconds;
        long played = frames + refillFrames;
        double simulated = played / 60.0;
        double speed = simulated / wall;
        Console.WriteLine($"{frames} steady frames in {plays} play(s): {wall * 1000 / played:F3} ms/frame, {allocatingFrames} frames allocated, {bytes} bytes in all");
        Console.WriteLine($"pool refills: {refillFrames} frame(s), {refillBytes} bytes in all (not in bytes/frame)");
        if (uploads is not null || WithBanner)
            Console.WriteLine($"uploads: {uploads?.Sent ?? 0} records sent; {UploadFrames} frame(s) sent or took an answer, {UploadBytes} bytes in all (not in bytes/frame)");
        worst.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        foreach (var w in worst.Take(listFrames ? 40 : 5))
            Console.WriteLine($"  allocating frame: play {w.Play} frame {w.Frame} (+{w.Frame / 60.0:F2} s after warm-up): {w.Bytes} bytes{(w.Refill ? " (pool refill)" : "")}");
        if (Types is not null)
            foreach (var kv in Types.Counts.OrderByDescending(k => k.Value)) Console.WriteLine($"  sampled allocations of {kv.Key}: {kv.Value}");
        Console.WriteLine($"level {level}: {speed:F0} x real time, {bytes / frames} bytes/frame");
        return 0;
    }

    /// <summary>The services as start-up leaves them, with the banner on screen before the first touch.</summary>
    private static void ShowBanner(HeadlessHost host)
    {
        Zorlet.StartZorlet();
        Zorlet.ShowBanner();
        if (!host.StepUntil(() => Haltrun.Platform.AdOverlay.Current.VisibleBanner is not null, 60 * 10))
            throw new InvalidOperationException("The banner did not come up within 10 s.");
        BannerTracker = (Zorlet.Instance!.AdsProvider as MoPubProvider)?.ImpressionTracker;
    }

    /// <summary>Whether the banner's impression tracker sent an upload or took in an answer this frame.</summary>
    private static bool BannerUploadTouched()
    {
        if (BannerTracker is null) return false;
        var request = BannerTracker.RequestInFlight;
        int queued = BannerTracker.Queue.Count;
        bool touched = !ReferenceEquals(request, BannerRequest) || queued != BannerQueue;
        BannerRequest = request;
        BannerQueue = queued;
        return touched;
    }

    private static (string Outcome, int Frames, long Bytes, long Ticks, int AllocatingFrames, int RefillFrames, long RefillBytes) PlayOnce(
        int level, double warmup, int playNumber, List<(int, int, long, bool)> worst)
    {
        using var host = new HeadlessHost(seed: Seed);
        GameScenes.RegisterAll(host.Runtime);
        AutoplayBot bot = null!;
        host.Build(() => bot = AutoplayBot.Create(reckless: false, stages: 1, throughScreens: false));
        host.LoadScene(level);
        if (WithBanner) ShowBanner(host);
        var session = EngineObject.FindFirstObjectByType<LevelInfo>()?.gameManager
            ?? throw new InvalidOperationException($"Level {level} has no LevelInfo.");
        if (!host.StepUntil(() => session.GameStart, 60 * 10))
            throw new InvalidOperationException($"The bot did not touch level {level} within 10 s.");
        host.StepSeconds(warmup);
        Uploads?.Begin();

        // Bytes by phase of the frame being played, then added to the steady or the refill totals.
        var framePhases = new long[Enum.GetValues<FramePhase>().Length + 1];
        var phases = new long[framePhases.Length];
        var refillPhases = new long[framePhases.Length];
        long mark = 0;
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            int slot = (int)phase;
            host.Runtime.AddPhaseHandler(phase, () =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                framePhases[slot] += now - mark;
                mark = GC.GetAllocatedBytesForCurrentThread();
            });
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        if (Types is not null) Types.Recording = true;
        int frames = 0, allocating = 0, refillFrames = 0;
        long bytes = 0, ticks = 0, refillBytes = 0;
        for (int i = 0; i < HeadlessAutoplay.FrameCap && bot.Results.Count == 0; i++)
        {
            long created = Factory.CreatedTotal;
            Array.Clear(framePhases);
            long before = GC.GetAllocatedBytesForCurrentThread();
            mark = before;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ticks += Stopwatch.GetTimestamp() - t0;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            framePhases[^1] += GC.GetAllocatedBytesForCurrentThread() - mark;
            bool refill = Factory.CreatedTotal != created;
            if ((Uploads?.FrameTouchedQueue() == true || BannerUploadTouched()) && !refill)
            {
                UploadFrames++;
                UploadBytes += used;
                continue;
            }
            var into = refill ? refillPhases : phases;
            for (int k = 0; k < framePhases.Length; k++) into[k] += framePhases[k];
            if (refill)
            {
                refillFrames++;
                refillBytes += used;
            }
            else
            {
                frames++;
                if (used > 0)
                {
                    bytes += used;
                    allocating++;
                }
            }
            if (used > 0 && worst.Count < worst.Capacity) worst.Add((playNumber, i, used, refill));
        }
        if (Types is not null) Types.Recording = false;
        if (PrintPhases)
        {
            foreach (var phase in Enum.GetValues<FramePhase>())
                Console.WriteLine($"  bytes up to the end of {phase}: {phases[(int)phase]} (pool refill frames: {refillPhases[(int)phase]})");
            Console.WriteLine($"  bytes after EndOfFrame: {phases[^1]} (pool refill frames: {refillPhases[^1]})");
        }
        // A warning or error inside the measured frames is both a fault and a burst of bytes.
        int problems = 0;
        foreach (var entry in host.Log.Entries)
        {
            if (entry.Type == LogType.Info) continue;
            if (problems++ < 3) Console.WriteLine($"  log {entry.Type}: {entry.Message.Split('\n')[0]}");
        }
        if (problems > 0) Console.WriteLine($"  {problems} warning(s) or error(s) logged in play {playNumber}");
        if (bot.Results.Count == 0) throw new TimeoutException($"The bot did not finish level {level}.");
        var r = bot.Results[0];
        if (PrintHash) Console.WriteLine($"  end state: {PlayFingerprint.Compute():X16}");
        string outcome = r.Cleared ? $"cleared in {r.Seconds:F1} s" : $"failed ({r.Reason}) after {r.Seconds:F1} s";
        return (outcome, frames, bytes, ticks, allocating, refillFrames, refillBytes);
    }
}

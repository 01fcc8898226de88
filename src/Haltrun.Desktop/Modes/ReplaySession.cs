using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Desktop;

/// <summary>
/// <c>--record FILE</c> and <c>--replay FILE</c> for either host. Recording writes each frame's
/// length, window size and input as the host plays it; replaying feeds them back in place of the
/// host's clock, window size and devices. Both end on the play's fingerprint
/// (<see cref="PlayFingerprint"/>): the recording stores it, the replay compares with it.
/// </summary>
public sealed class ReplaySession
{
    private readonly ReplayRecorder? recorder;
    private readonly ReplayPlayer? player;

    private ReplaySession(ReplayRecorder? recorder, ReplayPlayer? player)
    {
        this.recorder = recorder;
        this.player = player;
    }

    /// <summary>Whether the input comes from the file rather than the devices (and the bot).</summary>
    public bool Replaying => player is not null;

    /// <summary>The session the options ask for, or null. Call before the runtime opens the data folder.</summary>
    public static ReplaySession? Start(HostOptions options, ReplayFile? replay, string dataPath)
    {
        if (replay is not null) return new ReplaySession(null, new ReplayPlayer(replay));
        if (options.RecordPath is null) return null;
        int? level = options.Preview is null && !options.Demo ? options.Level : null;
        return new ReplaySession(new ReplayRecorder(options.RecordPath, options.Seed, level, dataPath), null);
    }

    public void Attach(EngineRuntime runtime) => runtime.Input.Tape = (IInputTape?)recorder ?? player;

    /// <summary>
    /// Before each engine frame: a recording notes the frame the host is about to play; a replay
    /// replaces it with the recorded one. False when the replay has no frame left.
    /// </summary>
    public bool NextFrame(ref double seconds, ref int width, ref int height)
    {
        if (player is not null) return player.NextFrame(out seconds, out width, out height);
        recorder!.BeginFrame(seconds, width, height);
        return true;
    }

    /// <summary>After the last frame, with the play's scene still up: the exit code (1 when a full replay ended elsewhere than its recording).</summary>
    public int Finish()
    {
        ulong reached = PlayFingerprint.Compute();
        if (recorder is not null)
        {
            recorder.Finish(reached);
            Console.Error.WriteLine($"recorded {recorder.FrameCount} frames to {recorder.Path}, end state {reached:X16}");
            return 0;
        }
        Console.Out.WriteLine(player!.Verdict(reached, out bool matches));
        return matches ? 0 : 1;
    }
}

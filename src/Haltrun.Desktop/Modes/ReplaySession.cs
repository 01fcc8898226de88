using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Platform;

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
        // A settings file named on the command line travels as the data folder's own.
        var extra = options.PlatformFile is null ? null : new[] { (PlatformSettings.FileName, options.PlatformFile) };
        return new ReplaySession(new ReplayRecorder(options.RecordPath, options.Seed, level, dataPath, extra), null);
    }

    /// <summary>Call once the scenes are installed (the platform settings are in use).</summary>
    public void Attach(EngineRuntime runtime)
    {
        runtime.Input.Tape = (IInputTape?)recorder ?? player;
        if (recorder is not null)
        {
            // What the consent flow does without the dialog: a replay must do the same.
            var auto = PlatformSettings.Current.Get<ConsentSettings>().AutoAnswer;
            recorder.Consent = auto ?? (runtime.Platform == RuntimePlatform.Headless ? "denied" : ConsentSettings.Wait);
        }
    }

    /// <summary>
    /// Before each engine frame: a recording notes the frame the host is about to play (and an
    /// answer the consent dialog just got); a replay replaces it with the recorded one and gives
    /// the dialog its recorded answer. False when the replay has no frame left.
    /// </summary>
    public bool NextFrame(ref double seconds, ref int width, ref int height, ref bool focused, ref bool? consent, ref Vector2? adPress,
        EngineRuntime runtime)
    {
        if (player is not null)
        {
            if (!player.NextFrame(out var f)) return false;
            (seconds, width, height, focused) = (f.Seconds, f.Width, f.Height, f.Focused);
            if (f.ConsentAnswer is bool granted && Core.TryGetService<IConsentService>(out var service) && service is ConsentService flow)
                flow.Answer(granted);
            if (f.AdPress is Vector2 p && runtime.HasService<AdOverlay>()) runtime.Service<AdOverlay>().Press(p, width, height);
            consent = null;
            adPress = null;
            return true;
        }
        if (consent is bool answer) recorder!.NoteConsent(answer);
        if (adPress is Vector2 at) recorder!.NoteAdPress(at);
        recorder!.BeginFrame(seconds, width, height, focused);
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

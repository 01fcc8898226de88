using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Plays a <see cref="ReplayFile"/> back: the host asks <see cref="NextFrame"/> for each frame's
/// length and window size, and the frame's input is put in place of the device's as the frame
/// begins (<see cref="IInputTape.OnInput"/>).
/// </summary>
public sealed class ReplayPlayer : IInputTape
{
    private readonly ReplayFile file;
    private int next;
    private bool inFrame;

    public ReplayPlayer(ReplayFile file) => this.file = file;

    public int FramesPlayed => next;
    public bool Done => next >= file.Frames.Count;

    /// <summary>
    /// The next frame's length, window size and focus, and an answer the consent dialog got just
    /// before it; false once every frame has been played.
    /// </summary>
    public bool NextFrame(out ReplayFrame frame)
    {
        if (Done)
        {
            frame = default;
            return false;
        }
        frame = file.Frames[next];
        inFrame = true;
        return true;
    }

    void IInputTape.OnInput(InputState input)
    {
        if (!inFrame) return;
        inFrame = false;
        var f = file.Frames[next++];
        input.Apply(f.Input);
    }

    /// <summary>What the replay ended in against what the recording ended in.</summary>
    public string Verdict(ulong reached, out bool matches)
    {
        matches = file.EndFingerprint is null || file.EndFingerprint == reached || !Done;
        string end = $"replay: {next} frames played, end state {reached:X16}";
        if (!Done) return $"replay: stopped after {next} of {file.Frames.Count} frames, end state {reached:X16}";
        if (file.EndFingerprint is not ulong expected) return end + " (the recording has no end state to compare with)";
        return matches ? end + ", the same as the recording's" : end + $", but the recording ended in {expected:X16}";
    }
}

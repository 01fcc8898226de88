namespace Haltrun.Game;

/// <summary>
/// When the watcher will next turn, followed from what can be seen of it: the go phase starts
/// when play starts and again when a return turn has run its length; a turn starts one pattern
/// interval after a go phase starts. Feed it once a frame.
/// </summary>
public sealed class WatcherTimeline
{
    private readonly float[] intervals;
    private readonly float returnDuration;
    private bool started;
    private bool coneWasOn;

    public WatcherTimeline(float[] intervals, float returnDuration)
    {
        if (intervals.Length == 0) throw new ArgumentException("The watcher needs at least one pattern.", nameof(intervals));
        this.intervals = intervals;
        this.returnDuration = returnDuration;
    }

    /// <summary>Time at which the next turn begins; +infinity before play starts.</summary>
    public double NextTurn { get; private set; } = double.PositiveInfinity;

    public bool IsLooking { get; private set; }

    /// <summary>Play began at <paramref name="now"/>: the first go phase of pattern <paramref name="patternCount"/> starts.</summary>
    public void Start(double now, int patternCount)
    {
        started = true;
        NextTurn = now + intervals[Wrap(patternCount)];
    }

    /// <param name="coneOn">Whether the vision cone's object is active (turn and look).</param>
    /// <param name="patternCount">The watcher's current pattern index.</param>
    public void Observe(double now, bool coneOn, int patternCount)
    {
        if (!started) return;
        IsLooking = coneOn;
        if (coneWasOn && !coneOn)
        {
            // The return turn began now; the next pattern's go phase follows it.
            NextTurn = now + returnDuration + intervals[Wrap(patternCount + 1)];
        }
        coneWasOn = coneOn;
    }

    /// <summary>Seconds of running left before the bot must have stopped, or 0 while the watcher looks.</summary>
    public double RunTimeLeft(double now, double margin)
    {
        if (!started || IsLooking) return 0;
        return Math.Max(0, NextTurn - margin - now);
    }

    private int Wrap(int i) => ((i % intervals.Length) + intervals.Length) % intervals.Length;
}

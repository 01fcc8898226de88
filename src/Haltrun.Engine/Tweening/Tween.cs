using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A running tween or sequence, and the handle to it. Tweens are never recycled behind their
/// holders' backs, so a handle kept after its tween ended stays that (finished) tween and can
/// never stop another one; only an explicit <see cref="Tweener{T}.Restart"/> by the tween's
/// owner plays the same object again.
/// Options are set with the fluent methods of <see cref="TweenOptions"/> right after creation.
/// <para>
/// Timing: a tween counts time from the moment it is created, as a wait for seconds does, so it
/// first moves in the next pass of its clock (the next frame, or the next fixed step). Time left
/// over when a loop or the delay ends is carried on, so a tween completes in the very pass its
/// time runs out. A tween of zero duration completes at its first pass.
/// </para>
/// </summary>
public abstract partial class Tween : IAwaitable
{
    /// <summary>Frame times are summed in double; this absorbs the float rounding of 0.02 s steps.</summary>
    internal const double TimeEpsilon = 1e-6;

    private enum Status : byte { Playing, Completing, Completed, Killed }

    private static long nextId;

    internal TweenManager? manager;
    internal Sequence? parent;
    internal int bornFrame;
    internal long bornFixedStep;

    internal double duration;
    internal double delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal AnimationCurve? curve;
    internal TweenUpdateMode updateMode;
    internal bool unscaled;
    internal bool paused;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    /// <summary>Moves on at every restart, so the manager drops its entry of the earlier run.</summary>
    internal int run;

    private double delayElapsed;
    private double elapsed;
    private double forcedEnd = double.NaN;
    private int currentLoop;
    private bool started;
    private bool stepping;
    private Status status;

    protected Tween(float duration)
    {
        this.duration = CheckedDuration(duration);
        Id = Interlocked.Increment(ref nextId);
    }

    private static float CheckedDuration(float duration)
        => float.IsNaN(duration) || duration < 0f
            ? throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.")
            : duration;

    /// <summary>Identity of this tween, unique for the process.</summary>
    public long Id { get; private set; }

    /// <summary>The object the tween animates (a transform, a material...); see <see cref="TweenManager.KillAll(object, bool)"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop (for a sequence, of its whole content).</summary>
    public float Duration => (float)duration;

    public float Delay => (float)delay;

    /// <summary>Total plays; -1 for endless.</summary>
    public int Loops => loops;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops { get; private set; }

    public TweenUpdateMode UpdateMode => updateMode;

    public bool IsUnscaled => unscaled;

    /// <summary>Still running (possibly paused or in its delay): not completed and not killed.</summary>
    public bool IsActive => status == Status.Playing;

    /// <summary>Running and not paused.</summary>
    public bool IsPlaying => status == Status.Playing && !paused;

    public bool IsPaused => paused && status == Status.Playing;

    /// <summary>Reached its end, by time or by <see cref="Kill"/> with completion.</summary>
    public bool IsComplete => status == Status.Completed;

    /// <summary>True once the delay has passed and the start values were taken.</summary>
    public bool HasStarted => started;

    internal bool IsAlive => status is Status.Playing or Status.Completing;

    public void Pause() => paused = true;

    public void Play() => paused = false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> a running tween first jumps to its end
    /// (its last update and completion callbacks fire); an endless one ends its current loop.
    /// A tween that already ended is left alone. Safe from inside any tween callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (status != Status.Playing) return;
        if (complete)
        {
            status = Status.Completing;
            forcedEnd = loops >= 0 ? duration * loops : (currentLoop + 1) * duration;
            try { Step(double.PositiveInfinity); }
            finally { if (status == Status.Completing) status = Status.Completed; }
        }
        else
        {
            status = Status.Killed;
            KillChildren();
            onKill?.Invoke();
        }
        manager?.MarkSweep();
    }

    /// <summary>Routines yield this to wait until the tween completes or is killed.</summary>
    public IAwaitable WaitForCompletion() => this;

    bool IAwaitable.KeepWaiting => IsAlive;

    /// <summary>Takes the start values (once, when the delay has passed).</summary>
    protected abstract void Startup();

    /// <summary>Puts the animated values where they are at <paramref name="loopTime"/> of loop <paramref name="loop"/>.</summary>
    /// <param name="silent">Only set values: no callbacks (sequences replaying backwards or rewinding).</param>
    internal abstract void ApplyLoop(int loop, double loopTime, bool silent);

    /// <summary>Called when loop <paramref name="loop"/> (1 or more) begins.</summary>
    internal virtual void BeginLoop(int loop) { }

    internal virtual void KillChildren() { }

    /// <summary>Progress 0..1 (or beyond, for overshooting eases) at a normalised time.</summary>
    protected float EasedProgress(float normalisedTime)
    {
        var c = curve;
        return c is null ? Easing.Evaluate(ease, normalisedTime) : c.Evaluate(normalisedTime * c.LastKeyTime);
    }

    /// <summary>Whether the playhead of loop <paramref name="loop"/> runs backwards.</summary>
    protected bool IsBackwardLoop(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds; true once it has finished.</summary>
    internal bool Advance(double dt)
    {
        if (status != Status.Playing) return true;
        return Step(dt);
    }

    /// <summary>Steps inside one another (a callback completing its own tween) share the flag that refuses a restart from within.</summary>
    private bool Step(double dt)
    {
        bool outer = !stepping;
        stepping = true;
        try { return StepRun(dt); }
        finally { if (outer) stepping = false; }
    }

    private bool StepRun(double dt)
    {
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - TimeEpsilon) return false;
            dt = Math.Max(0, delayElapsed - delay);
            delayElapsed = delay;
        }
        if (!started)
        {
            started = true;
            Startup();
            onStart?.Invoke();
            if (!IsAlive) return true;
        }

        double end = status == Status.Completing ? forcedEnd : loops >= 0 ? duration * loops : double.PositiveInfinity;
        elapsed += dt;
        bool complete = duration <= 0 || elapsed >= end - TimeEpsilon;
        int loop;
        double loopTime;
        if (complete)
        {
            elapsed = duration <= 0 ? 0 : end;
            loop = duration <= 0 ? Math.Max(loops, 1) - 1 : Math.Max(0, (int)Math.Round(end / duration) - 1);
            loopTime = duration;
        }
        else
        {
            loop = (int)(elapsed / duration);
            loopTime = elapsed - loop * duration;
            if (loopTime >= duration - TimeEpsilon) { loop++; loopTime = 0; }
        }

        // Finish each loop crossed on the way, so sequences fire their content in order.
        while (currentLoop < loop)
        {
            ApplyLoop(currentLoop, duration, silent: false);
            if (!IsAlive) return true;
            currentLoop++;
            CompletedLoops++;
            onStepComplete?.Invoke();
            if (!IsAlive) return true;
            BeginLoop(currentLoop);
        }
        ApplyLoop(loop, loopTime, silent: false);
        if (!IsAlive) return true;
        onUpdate?.Invoke();
        if (!IsAlive) return true;
        if (!complete) return false;

        CompletedLoops++;
        onStepComplete?.Invoke();
        if (!IsAlive) return true;
        status = Status.Completed;
        onComplete?.Invoke();
        onKill?.Invoke();
        return true;
    }

    /// <summary>Shows the state at <paramref name="time"/> of the tween's whole span (delay included), without callbacks.</summary>
    internal void RenderAt(double time)
    {
        if (!started) return;
        time -= delay;
        if (time < 0) time = 0;
        if (duration <= 0) { ApplyLoop(Math.Max(loops, 1) - 1, 0, silent: true); return; }
        double total = duration * Math.Max(loops, 1);
        int loop;
        double loopTime;
        if (time >= total - TimeEpsilon) { loop = Math.Max(loops, 1) - 1; loopTime = duration; }
        else { loop = (int)(time / duration); loopTime = time - loop * duration; }
        ApplyLoop(loop, loopTime, silent: true);
    }

    /// <summary>Delay plus every loop: the room the tween takes in a sequence.</summary>
    internal double Span => delay + duration * Math.Max(loops, 1);

    /// <summary>Seconds of its span played so far, delay included.</summary>
    internal double PlayedTime => delayElapsed + elapsed;

    /// <summary>Puts a finished sequence child back to its beginning, keeping its start values.</summary>
    internal void ResetForReplay()
    {
        if (status == Status.Killed) return;
        status = Status.Playing;
        delayElapsed = 0;
        elapsed = 0;
        currentLoop = 0;
        CompletedLoops = 0;
    }

    /// <summary>
    /// Makes this object a new tween of <paramref name="duration"/> seconds: a running one is
    /// killed first (its kill callback fires), then every option and callback is reset as for a
    /// fresh tween and it joins the end of the manager's list under a new <see cref="Id"/>,
    /// counting time from now. Anyone else still holding the handle holds the new run.
    /// </summary>
    internal void Renew(float duration)
    {
        CheckedDuration(duration);
        if (parent is not null)
            throw new InvalidOperationException("A tween inside a sequence cannot be restarted; the sequence plays it.");
        if (stepping)
            throw new InvalidOperationException("A tween cannot be restarted from its own callbacks; restart it from elsewhere, or start a new one.");
        Kill();
        run++;
        manager?.MarkSweep();
        this.duration = duration;
        delay = 0;
        loops = 1;
        loopType = LoopType.Restart;
        curve = null;
        updateMode = TweenUpdateMode.PerFrame;
        unscaled = false;
        paused = false;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        Target = null;
        delayElapsed = 0;
        elapsed = 0;
        forcedEnd = double.NaN;
        currentLoop = 0;
        CompletedLoops = 0;
        started = false;
        status = Status.Playing;
        Id = Interlocked.Increment(ref nextId);
        EngineRuntime.Current.Service<TweenManager>().Add(this);
    }

    /// <summary>Ends the tween without callbacks (its target went away, or a callback threw).</summary>
    internal void Abort()
    {
        if (!IsAlive) return;
        status = Status.Killed;
        KillChildren();
        manager?.MarkSweep();
    }

    /// <summary>Ends the tween because its target was destroyed: no completion, but its kill callback runs.</summary>
    internal void KillForLostTarget()
    {
        if (!IsAlive) return;
        status = Status.Killed;
        KillChildren();
        manager?.MarkSweep();
        onKill?.Invoke();
    }

    /// <summary>True when the target is an engine object that has been destroyed.</summary>
    internal bool TargetGone => Target is EngineObject eo && eo.IsDestroyed;

    internal void EnsureNotStarted(string what)
    {
        if (started || status != Status.Playing)
            throw new InvalidOperationException($"{what} must be set before the tween starts (right after creating it).");
    }

    public override string ToString()
        => $"{GetType().Name} #{Id} on {(Target is null ? "nothing" : Target.ToString())} ({status}, {Elapsed:0.###}/{Duration:0.###} s)";
}

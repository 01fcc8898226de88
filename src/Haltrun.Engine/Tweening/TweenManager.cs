namespace Haltrun.Engine;

/// <summary>
/// Runs the runtime's tweens: per-frame tweens in the <see cref="FramePhase.FrameTweens"/> phase
/// (scaled time, or real time for unscaled ones) and fixed-step tweens in the
/// <see cref="FramePhase.FixedStep"/> phase (the fixed step). Tweens run in creation order.
/// A tween created during a pass (or earlier in the same frame or step) first moves at the next
/// one. Finished and killed tweens leave the list after the loop, so callbacks may kill or
/// create tweens freely. A tween whose target engine object was destroyed stops quietly, and a
/// tween whose callback or setter throws is logged and stopped; the others go on.
/// </summary>
public sealed class TweenManager : IEngineService
{
    private static readonly Predicate<Entry> IsGone = static e => !e.Live;

    /// <summary>A tween in the list, for the run it was added for: a restart leaves the old entry stale.</summary>
    private readonly record struct Entry(Tween Tween, int Run)
    {
        /// <summary>This run is live at top level.</summary>
        public bool Live => Tween.run == Run && Tween.IsActive && Tween.parent is null;
    }

    // Room for a busy screen's tweens, so the first crowd of them does not grow the list in play.
    private readonly List<Entry> tweens = new(64);
    private EngineRuntime runtime = null!;
    private bool needsSweep;

    /// <summary>The current runtime's tween manager.</summary>
    public static TweenManager Current => EngineRuntime.Current.Service<TweenManager>();

    /// <summary>Ease given to new tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens waiting or running at top level (sequence content not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var e in tweens) if (e.Live) n++;
            return n;
        }
    }

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.FixedStep, RunFixedPass);
        runtime.AddPhaseHandler(FramePhase.FrameTweens, RunFramePass);
    }

    internal void Add(Tween tween)
    {
        var clock = runtime.Clock;
        tween.manager = this;
        tween.ease = DefaultEase;
        tween.bornFrame = clock.FrameCount;
        tween.bornFixedStep = clock.FixedStepCount;
        tweens.Add(new Entry(tween, tween.run));
    }

    internal void MarkSweep() => needsSweep = true;

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Completing may start new tweens from callbacks; those are not ours to kill.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var e = tweens[i];
            if (!e.Live || !ReferenceEquals(e.Tween.Target, target)) continue;
            e.Tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every top-level tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var e = tweens[i];
            if (!e.Live) continue;
            e.Tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Live top-level tweens of <paramref name="target"/> into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int TweensOf(object target, List<Tween> results)
    {
        results.Clear();
        foreach (var e in tweens)
            if (e.Live && ReferenceEquals(e.Tween.Target, target)) results.Add(e.Tween);
        return results.Count;
    }

    private void RunFixedPass() => RunPass(TweenUpdateMode.Fixed);

    private void RunFramePass() => RunPass(TweenUpdateMode.PerFrame);

    private void RunPass(TweenUpdateMode mode)
    {
        var clock = runtime.Clock;
        bool fixedPass = mode == TweenUpdateMode.Fixed;
        double scaled = fixedPass ? clock.FixedDeltaTime : clock.DeltaTime;
        double real = clock.UnscaledDeltaTime;
        int frame = clock.FrameCount;
        long step = clock.FixedStepCount;

        // Tweens added during the loop sit beyond n and wait for the next pass.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var entry = tweens[i];
            if (!entry.Live) { needsSweep = true; continue; }
            var t = entry.Tween;
            if (t.updateMode != mode || t.paused) continue;
            if (fixedPass ? t.bornFixedStep == step : t.bornFrame == frame) continue;
            if (t.TargetGone) { t.KillForLostTarget(); continue; }
            try
            {
                if (t.Advance(!fixedPass && t.unscaled ? real : scaled)) needsSweep = true;
            }
            catch (Exception e)
            {
                t.Abort();
                needsSweep = true;
                Debug.LogError($"Tween {t} failed and was stopped: {e}", t.Target as EngineObject);
            }
        }
        if (needsSweep)
        {
            needsSweep = false;
            tweens.RemoveAll(IsGone);
        }
    }
}

using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The on-screen go-phase gauge and its signal light. The gauge fills over each go phase and
/// the light glows "stop" when it is full and "go" again when the watcher turns back.
/// </summary>
public sealed class IntervalEaseUI : SingletonComponent<IntervalEaseUI>
{
    public const string ToStopglow = "ToStopglow";
    public const string ToGoglow = "ToGoglow";

    /// <summary>Drawn with a fill amount from 0 to 1.</summary>
    public Image gauge = null!;
    /// <summary>Animator of the signal light next to the gauge.</summary>
    public Animator animator = null!;

    /// <summary>The gauge's one tween, replayed for every charge.</summary>
    private Tweener<float>? charge;
    private Action? onCharged;

    protected override void Awake()
    {
        base.Awake();
        // A clone gets its own tween, never its original's.
        charge = null;
        onCharged = Charged;
        gauge.FillAmount = 0f;
    }

    /// <summary>Fills the gauge from where it stands to 1 over <paramref name="duration"/> seconds, eased by <paramref name="ease"/>.</summary>
    public void ChargeGauge(float duration, AnimationCurve ease)
    {
        // Restarting kills a charge still running, so two tweens never fight over the fill.
        charge = charge is null ? gauge.TweenFillAmount(1f, duration) : charge.Restart(1f, duration).SetTarget(gauge);
        charge.SetEase(ease).OnComplete(onCharged);
    }

    /// <summary>Empties the gauge at once.</summary>
    public void Reset()
    {
        // A charge still running would refill the gauge on its next step.
        charge?.Kill();
        gauge.FillAmount = 0f;
        animator.SetTrigger(ToGoglow);
    }

    private void Charged() => animator.SetTrigger(ToStopglow);
}

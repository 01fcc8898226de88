/*
 * Plays a pooled text effect in two steps, a scale-up and then a fade, and hands the object back
 * to its pool when both are done. Initialize must run before Play, because it finds the text,
 * records the starting scale and stores the pool's callback. Play then builds the tween sequence,
 * whose completion calls Restore.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A pooled 3D text that grows, then fades out, then returns to its pool.</summary>
public sealed class ScaleTextParticleRecycle : RecycleObject
{
    private Action<RecycleObject>? restoreAction;
    public float scaleDuration = 0.3f;
    public float fadeDuration = 0.5f;
    public float scale = 1.5f;
    public AnimationCurve? upease;
    public AnimationCurve? fadeease;
    private WorldText textMesh = null!;
    private Vector3 initialScale;

    private Action? restore;

    public WorldText TextMesh => textMesh;

    public override void Initialize(Action<RecycleObject> restoreAction)
    {
        this.restoreAction = restoreAction;
        textMesh = GetComponentInChildren<WorldText>(includeInactive: true)
            ?? throw new InvalidOperationException($"Effect '{Name}' has no world text among its children.");
        // Recorded once, before any tween has changed the scale, so that Play can undo the growth
        // of the previous use.
        initialScale = Transform.LocalScale;
        restore = Restore;
    }

    public void Play(Quaternion rotation)
    {
        // A reused object comes back enlarged and with alpha 0, so scale and alpha are reset
        // before the tweens start.
        Transform.LocalScale = initialScale;
        Transform.Rotation = rotation;
        var label = textMesh;
        // Shown at once: a zero-length tween would only apply in the next frame.
        label.Alpha = 1f;
        var grow = Transform.TweenScale(scale, scaleDuration);
        if (upease is not null) grow.SetEase(upease);
        var fade = Tween.To(() => label.Alpha, a => label.Alpha = a, 0f, fadeDuration).SetTarget(label);
        if (fadeease is not null) fade.SetEase(fadeease);
        var sequence = Tween.CreateSequence();
        // Append order matters: with the default durations the text grows for 0.3 s, then fades
        // for 0.5 s, and is returned after 0.8 s.
        sequence.Append(grow);
        sequence.Append(fade);
        sequence.OnComplete(restore!);
    }

    private void Restore() => restoreAction?.Invoke(this);
}

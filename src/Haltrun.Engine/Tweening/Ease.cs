namespace Haltrun.Engine;

/// <summary>Named easing functions; <see cref="Easing.Evaluate"/> maps normalised time to progress.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    /// <summary>The engine's default ease (<see cref="TweenManager.DefaultEase"/>).</summary>
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    OutBounce,
}

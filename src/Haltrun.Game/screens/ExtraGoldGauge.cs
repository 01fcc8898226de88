using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The clear screen's multiplier: a needle sweeping between ±<see cref="thresholdMin"/> degrees
/// over zones worth ×8, ×4 and ×2, at the same average angular speed whatever its starting angle.
/// </summary>
public class ExtraGoldGauge : Behaviour
{
    public int Multiplier { get; private set; }

    public Transform needle = null!;
    public float thresholdMax = 23f;
    public float thresholdMid = 38f;
    public float thresholdMin = 53f;
    public float movingTime = 1f;

    private float _currentRotation;
    private bool _direction;
    private Tween? _needleTween;

    private readonly Func<float> _getRotation;
    private readonly Action<float> _setRotation;
    private readonly Action _onNeedleUpdate;
    private readonly Action _startMovingNeedle;

    public ExtraGoldGauge()
    {
        _getRotation = () => _currentRotation;
        _setRotation = v => _currentRotation = v;
        _onNeedleUpdate = () =>
        {
            needle.Rotation = Quat.Euler(0f, 0f, _currentRotation);
            SetMultiplier();
        };
        _startMovingNeedle = StartMovingNeedle;
    }

    /// <summary>The needle's angle in degrees (positive: counter-clockwise on screen).</summary>
    public float CurrentRotation => _currentRotation;

    public void StartMovingNeedle()
    {
        SetMultiplier();
        _needleTween?.Kill(complete: false);
        _direction = !_direction;
        _needleTween = MoveNeedle();
        _needleTween.OnComplete(_startMovingNeedle);
    }

    public void Stop() => _needleTween?.Kill(complete: false);

    private Tween MoveNeedle()
    {
        float end = _direction ? thresholdMin : -thresholdMin;
        float duration = movingTime * MathF.Abs(end - _currentRotation) / (2f * thresholdMin);
        return Tween.To(_getRotation, _setRotation, end, duration)
            .SetEase(Ease.InOutQuad)
            .SetTarget(this)
            .OnUpdate(_onNeedleUpdate);
    }

    /// <summary>At exactly the turning angle the previous zone stays.</summary>
    internal void SetMultiplier()
    {
        float angle = MathF.Abs(_currentRotation);
        if (angle < thresholdMax) Multiplier = 8;
        else if (angle < thresholdMid) Multiplier = 4;
        else if (angle < thresholdMin) Multiplier = 2;
    }

    /// <summary>Puts the needle at <paramref name="degrees"/> and reads its zone (tests).</summary>
    internal void SetRotationForTest(float degrees)
    {
        _currentRotation = degrees;
        SetMultiplier();
    }
}

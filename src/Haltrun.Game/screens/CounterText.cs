using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A whole-number label that jumps to a value or counts towards it, 150 units a second and never
/// longer than 1.5 s (both scaled by <see cref="_speedFactor"/>). Every gold amount on screen uses it.
/// </summary>
public class CounterText : Behaviour
{
    public event Action? OnStartCounting;
    public event Action? OnCountingDone;

    public string Prefix { get; set; } = "";
    public string Postfix { get; set; } = "";

    public string _format = "N0";
    public float _speedFactor = 1f;

    private Label? _text;
    private int _viewingNumber;
    private int _targetNumber;
    private Tween? _counterTween;

    // Last text written, so an unchanged value set every frame builds no new string.
    private bool _written;
    private int _writtenNumber;
    private string? _writtenPrefix, _writtenPostfix, _writtenFormat;
    private CultureInfo? _writtenCulture;

    private readonly Func<int> _getViewing;
    private readonly Action<int> _setViewing;
    private readonly Action _onCounterDone;

    public CounterText()
    {
        _getViewing = () => _viewingNumber;
        _setViewing = v =>
        {
            _viewingNumber = v;
            WriteText();
        };
        _onCounterDone = () =>
        {
            OnCountingDone?.Invoke();
            WriteText();
        };
    }

    /// <summary>The number shown right now.</summary>
    public int ViewingNumber => _viewingNumber;

    /// <summary>The number being counted towards (the shown one when idle).</summary>
    public int TargetNumber => _targetNumber;

    /// <summary>True while a count runs.</summary>
    public bool IsCounting => _counterTween is { IsActive: true };

    protected override void Awake() => _text = GetComponent<Label>();

    public void SetCounterImmediately(int num)
    {
        _counterTween?.Kill(complete: false);
        _viewingNumber = num;
        _targetNumber = num;
        _text ??= GetComponent<Label>();
        WriteText();
    }

    public Tween SetCounter(int num)
    {
        _counterTween?.Kill(complete: true);
        _targetNumber = num;
        float duration = (float)Math.Min(Math.Abs((long)num - _viewingNumber) / 150.0, 1.5) / _speedFactor;
        OnStartCounting?.Invoke();
        _counterTween = Tween.To(_getViewing, _setViewing, _targetNumber, duration)
            .SetTarget(this)
            .OnComplete(_onCounterDone);
        return _counterTween;
    }

    /// <summary>Counts on from where the label is heading, not from what it shows.</summary>
    public Tween AddCounter(int num) => SetCounter(num + _targetNumber);

    public void ForceStopCounter() => _counterTween?.Kill(complete: false);

    private string GetCountText() => Prefix + _viewingNumber.ToString(_format, CultureInfo.CurrentCulture) + Postfix;

    private void WriteText()
    {
        if (_text is null) return;
        if (_written && _writtenNumber == _viewingNumber && ReferenceEquals(_writtenPrefix, Prefix)
            && ReferenceEquals(_writtenPostfix, Postfix) && ReferenceEquals(_writtenFormat, _format)
            && ReferenceEquals(_writtenCulture, CultureInfo.CurrentCulture)) return;
        _text.Text = GetCountText();
        _written = true;
        _writtenNumber = _viewingNumber;
        _writtenPrefix = Prefix;
        _writtenPostfix = Postfix;
        _writtenFormat = _format;
        _writtenCulture = CultureInfo.CurrentCulture;
    }
}

namespace Haltrun.Game;

/// <summary>App-wide flags that live for the whole process.</summary>
public static class GameContext
{
    private static bool _isReviewMode;

    /// <summary>True when the key "first_session" was absent at start-up.</summary>
    public static bool IsFirstSession { get; set; }

    /// <summary>True while the installed version is under store review; every assignment raises <see cref="OnReviewModeSet"/>.</summary>
    public static bool IsReviewMode
    {
        get => _isReviewMode;
        set
        {
            _isReviewMode = value;
            OnReviewModeSet?.Invoke(value);
        }
    }

    public static event Action<bool>? OnReviewModeSet;

    /// <summary>Back to the values of a fresh process (tests and new hosts).</summary>
    internal static void ResetForNewProcess()
    {
        IsFirstSession = false;
        _isReviewMode = false;
        OnReviewModeSet = null;
    }
}

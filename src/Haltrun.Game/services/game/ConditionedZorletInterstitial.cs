using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Decides whether an interstitial may be shown at an opportunity. Until the services layer is
/// built, no interstitial is ever shown; the opportunity is logged.
/// </summary>
public static class ConditionedZorletInterstitial
{
    public static void Initialize() => Debug.Log("ConditionedZorletInterstitial :: Initialize :: pacing armed");

    public static void Show(string placement) => Debug.Log($"ConditionedZorletInterstitial :: Show :: {placement} (no ad provider)");

    public static Task ShowAsync(string placement)
    {
        Show(placement);
        return Task.CompletedTask;
    }
}

/*
 * Paces interstitials with two static values, the time of the last one and a counter of
 * opportunities. Initialize fills in the pacing values, at once or when the remote configuration's
 * success event arrives. Show and ShowAsync then ask CanShowInterstitial: a refusal lowers the
 * counter by one, while a showing goes through Zorlet and ends in ResetInterval, which restarts
 * both rules. Show restarts them right after the request, ShowAsync after the ad has closed or
 * failed.
 */
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Decides whether an interstitial may be shown at an opportunity the game offers (every result
/// panel) and shows it through the facade. Two pacing rules, a minimum game time and a minimum
/// number of opportunities since the last interstitial, combine by <see cref="IntervalDependency"/>;
/// review mode shows none. All state lives in memory; until <see cref="Initialize"/> has set the
/// fixed values every field holds its zero value.
/// </summary>
public static class ConditionedZorletInterstitial
{
    private static int interstitialAdTimeInterval;
    private static int interstitialAdFrequencyInterval;
    private static IntervalDependency interstitialAdIntervalDependency;
    private static int showFirstIntAtPlacement;
    private static bool rvResetIntQue;
    private static float lastTimeInterstitialShown;
    private static int interstitialFrequencyCounter;
    private static bool isFirstSession;
    private static bool isInitialized;

    public static int Counter => interstitialFrequencyCounter;
    public static bool IsInitialized => isInitialized;

    public static void Initialize()
    {
        // In the editor the values are set without waiting for a fetch, and IsInitialized stays
        // false on this path.
        if (Application.IsEditor)
        {
            InitLocalValues();
            return;
        }
        // The fetched flag is also true after a failed fetch. That is enough here, because
        // InitLocalValues reads no remote value.
        if (FirebaseRemoteConfig.FirebaseConfigFetched) InitValues();
        else FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += InitValues;
    }

    private static void InitValues()
    {
        // The handler stays subscribed and the success event can come again with a later fetch.
        // Without this guard, that would wipe the time and counter of a running session.
        if (isInitialized) return;
        isInitialized = true;
        InitLocalValues();
    }

    private static void InitLocalValues()
    {
        interstitialAdTimeInterval = 20;
        interstitialAdFrequencyInterval = 1;
        interstitialAdIntervalDependency = IntervalDependency.Or;
        showFirstIntAtPlacement = 1;
        rvResetIntQue = false;
        isFirstSession = GameContext.IsFirstSession;
        if (isFirstSession) interstitialFrequencyCounter = showFirstIntAtPlacement;
        // Starting one interval in the past lets the time rule pass from the start: 0.5 seconds
        // in, 0.5 - (-20) = 20.5, which is over 20.
        lastTimeInterstitialShown = -interstitialAdTimeInterval;
        if (rvResetIntQue) Zorlet.VideoSuccessEvent += ResetInterval;
    }

    /// <summary>Sets the pacing values directly: the game's are fixed, tests try others.</summary>
    internal static void SetValuesForTest(int timeInterval, int frequencyInterval, IntervalDependency dependency)
    {
        // The counter and isInitialized are left alone, so an InitValues that runs later would
        // overwrite these values.
        interstitialAdTimeInterval = timeInterval;
        interstitialAdFrequencyInterval = frequencyInterval;
        interstitialAdIntervalDependency = dependency;
        lastTimeInterstitialShown = -timeInterval;
    }

    private static bool CanShowInterstitial()
    {
        if (GameContext.IsReviewMode) return false;
        // The counter runs downwards. With a frequency interval of 3, a reset sets it to 3, and
        // two refusals bring it to 1, which passes.
        bool counterRule = interstitialFrequencyCounter < 2;
        // The comparison is strict: with an interval of 20 and the last showing at 100, time 120
        // still fails and 120.5 passes.
        bool timeRule = Time.TimeSinceStart - lastTimeInterstitialShown > interstitialAdTimeInterval;
        return interstitialAdIntervalDependency == IntervalDependency.And ? counterRule && timeRule : counterRule || timeRule;
    }

    private static void ResetInterval()
    {
        lastTimeInterstitialShown = Time.TimeSinceStart;
        interstitialFrequencyCounter = interstitialAdFrequencyInterval;
        Debug.Log("Interstitial interval reset!");
    }

    public static void Show(string placement)
    {
        if (CanShowInterstitial())
        {
            Debug.Log("Show Interstitial");
            Zorlet.ShowInterstitial(placement);
            ResetInterval();
        }
        else
        {
            // A refused opportunity still counts, which is what moves the counter rule towards
            // passing.
            interstitialFrequencyCounter--;
        }
    }

    public static async Task ShowAsync(string placement)
    {
        // An ad that isn't ready is treated like a pacing refusal: the counter drops and the task
        // completes without waiting.
        if (!Zorlet.IsInterstitialReady(placement) || !CanShowInterstitial())
        {
            interstitialFrequencyCounter--;
            return;
        }
        // Both events complete the same task, and TrySetResult tolerates a second one where
        // SetResult would throw. The handlers are attached before the request, so an event raised
        // during ShowInterstitial isn't missed.
        var ended = new TaskCompletionSource();
        Action handler = () => ended.TrySetResult();
        Zorlet.InterstitialCloseEvent += handler;
        Zorlet.InterstitialFailEvent += handler;
        try
        {
            Zorlet.ShowInterstitial(placement);
            await ended.Task;
        }
        finally
        {
            // Runs even if ShowInterstitial throws, so no handler stays on the static events. In
            // that case ResetInterval below is not reached and the pacing is unchanged.
            Zorlet.InterstitialCloseEvent -= handler;
            Zorlet.InterstitialFailEvent -= handler;
        }
        // The interval is counted from the end of the ad, so its running time doesn't use up the
        // wait. A failed ad restarts it too.
        ResetInterval();
    }

    internal static void ResetForNewProcess()
    {
        // Must come before rvResetIntQue is cleared, as the flag tells whether ResetInterval was
        // subscribed. Removing InitValues needs no such test, since removing an absent handler
        // does nothing.
        if (rvResetIntQue) Zorlet.VideoSuccessEvent -= ResetInterval;
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= InitValues;
        interstitialAdTimeInterval = 0;
        interstitialAdFrequencyInterval = 0;
        interstitialAdIntervalDependency = IntervalDependency.Or;
        showFirstIntAtPlacement = 0;
        rvResetIntQue = false;
        lastTimeInterstitialShown = 0;
        interstitialFrequencyCounter = 0;
        isFirstSession = false;
        isInitialized = false;
    }
}

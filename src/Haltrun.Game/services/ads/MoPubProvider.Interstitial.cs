/*
 * Runs the load, show and reload cycle of the interstitial. Requests go through LoadInterstitial,
 * where whileCachingInterstitial lets one run at a time; isAdShow covers the time from the show
 * call to its close or failure. The SDK's callbacks move these two flags, raise the provider's
 * events and start the next load.
 */
namespace Haltrun.Game;

// One interstitial kept loaded for the provider's interstitial unit, shown under a placement,
// reloaded after every show; failed loads are retried with a growing pause.
public partial class MoPubProvider
{
    /// <summary>An interstitial show was started and has not closed or failed.</summary>
    public bool IsAdShowed => isAdShow;

    public void StartCachingInterstitial()
    {
        if (SdkReady && !Sdk.IsInterstitialReady(interstitialId)) LoadInterstitial();
    }

    /// <summary>
    /// Not a pure query: a false answer from a ready SDK also starts a load if none is running. The
    /// placement does not affect the result.
    /// </summary>
    public bool IsInterstitialReady(string placement)
    {
        if (!SdkReady) return false;
        if (Sdk.IsInterstitialReady(interstitialId)) return true;
        if (!whileCachingInterstitial) LoadInterstitial();
        return false;
    }

    /// <summary>
    /// With no ad loaded, nothing is shown and neither EndOfAdEvent nor AdFailEvent follows; the
    /// call only makes sure a load is running.
    /// </summary>
    public void ShowAdWithLocation(string locationName)
    {
        if (!SdkReady || isAdShow) return;
        if (Sdk.IsInterstitialReady(interstitialId))
        {
            isAdShow = true;
            lastInterstitialPlacement = locationName;
            Sdk.ShowInterstitialAd(interstitialId);
        }
        else if (!whileCachingInterstitial)
        {
            LoadInterstitial();
            isAdShow = false;
        }
    }

    private void LoadInterstitial()
    {
        if (!SdkReady || whileCachingInterstitial) return;
        GetInterstitialRequestEvent?.Invoke();
        whileCachingInterstitial = true;
        Sdk.RequestInterstitialAd(interstitialId, "", "");
    }

    private void OnInterstitialAdReady(string adUnitId)
    {
        // Success starts the pauses over: LoadAdAfterFail waits 0 seconds after the first failure
        // in a row, then 2, then 4.
        interstitialFailCoint = 0;
        whileCachingInterstitial = false;
        InterstitialCachedSuccessfulEvent?.Invoke();
    }

    private void OnInterstitialAdOpened(string adUnitId) => InterstitialDisplayEvent?.Invoke(lastInterstitialPlacement);

    private void OnInterstitialAdClicked(string adUnitId) => InterstitialClickedEvent?.Invoke();

    private void OnInterstitialAdClosed(string adUnitId)
    {
        if (isAdShow)
        {
            isAdShow = false;
            EndOfAdEvent?.Invoke();
            LoadInterstitial();
        }
        else
        {
            whileCachingInterstitial = false;
            InterstitialCachedFailEvent?.Invoke();
        }
    }

    /// <summary>
    /// Failed loads and failed shows both arrive here, and isAdShow tells them apart: a failed show
    /// reloads at once, a failed load goes through the pause.
    /// </summary>
    private void OnInterstitialFailed(string adUnitId, string error)
    {
        // The SDK's error text stays out of the log.
        if (isAdShow)
        {
            isAdShow = false;
            AdFailEvent?.Invoke();
            LoadInterstitial();
        }
        else
        {
            whileCachingInterstitial = false;
            InterstitialCachedFailEvent?.Invoke();
            StartCoroutine(LoadAdAfterFail(false));
        }
    }

    private void OnInterstitialExpired(string adUnitId) => LoadInterstitial();
}

/*
 * Loads, shows and hides the provider's single banner. ShowBanner starts the load when nothing is
 * cached, and the SDK answers through BannerAdLoadedEvent or BannerAdLoadFailedEvent. Between
 * those calls isBannerCaching marks a running load, isBannerCached a loaded banner, and
 * bannerShowed whether the banner is still wanted when the load ends.
 */
using System.Collections;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

// One 320 x 50 banner at the bottom centre, loaded on the first request to show it. The SDK puts
// a banner on screen as soon as it arrives; the provider hides it when it is not wanted.
public partial class MoPubProvider
{
    public void ShowBanner()
    {
        if (!SdkReady || isBannerCaching) return;
        bannerShowed = true;
        if (!isBannerCached)
        {
            LoadBanner();
            return;
        }
        BannerShowEvent?.Invoke();
        Sdk.SetBannerVisibility(bannerId, true);
    }

    public void HideBanner()
    {
        if (!SdkReady) return;
        // A loading banner cannot be hidden yet, so only the wish is recorded: show, then hide
        // during the load, ends with BannerAdLoadedEvent taking its hideBanner branch.
        if (isBannerCaching)
        {
            bannerShowed = false;
            return;
        }
        if (!isBannerCached) return;
        hideBanner();
    }

    private void LoadBanner()
    {
        if (!SdkReady) return;
        isBannerCached = false;
        // Set before the request, so that an answer arriving during the call is not overwritten
        // afterwards.
        isBannerCaching = true;
        Sdk.RequestBanner(bannerId, BannerPosition.BottomCenter, 320, 50, "", "");
    }

    private void hideBanner()
    {
        if (!SdkReady) return;
        Sdk.SetBannerVisibility(bannerId, false);
        StartCoroutine(WaitBeforeHideBanner());
    }

    private IEnumerator WaitBeforeHideBanner()
    {
        yield return Wait.EndOfFrame;
        BannerHideEvent?.Invoke();
    }

    private IEnumerator WaitBeforeBannerCache()
    {
        yield return Wait.EndOfFrame;
        LoadBanner();
    }

    private void ClickOnBanner() => ClickOnBannerEvent?.Invoke(AdMediationName);

    private void BannerAdLoadedEvent(string bannerUnit, float height)
    {
        BannerShowEvent?.Invoke();
        isBannerCaching = false;
        isBannerCached = true;
        if (bannerShowed) BannerShowEvent?.Invoke();
        else hideBanner();
    }

    private void BannerAdLoadFailedEvent(string bannerUnit, string error)
    {
        Sdk.DestroyBanner(bannerUnit);
        isBannerCaching = false;
        isBannerCached = false;
        BannerIsNotShownEvent?.Invoke();
        // The load is retried at the end of the frame, and again after each failure, for as long
        // as bannerShowed holds.
        if (bannerShowed) StartCoroutine(WaitBeforeBannerCache());
    }

    private void BannerAdClickedEvent(string bannerUnit) => ClickOnBanner();
}

using Haltrun.Engine;

namespace Haltrun.Game;

// The ad half of the facade. Until the mediation provider exists, nothing is ever ready and the
// banner requests are only logged.
public partial class Zorlet
{
    public static bool IsRewardedReady(string placement) => false;

    public static bool IsInterstitialReady(string placement) => false;

    public static void ShowBanner()
    {
        if (wasDestroyed) return;
        Debug.Log("Zorlet :: ShowBanner :: no ad provider yet");
    }

    public static void HideBanner()
    {
        if (wasDestroyed) return;
        Debug.Log("Zorlet :: HideBanner :: no ad provider yet");
    }
}

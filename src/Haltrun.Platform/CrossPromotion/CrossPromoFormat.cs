/*
 * Decides an ad's fill rate, its close wait and whether it shows as a banner.
 */
namespace Haltrun.Platform;

public enum CrossPromoFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

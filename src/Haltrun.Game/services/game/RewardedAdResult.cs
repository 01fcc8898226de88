/*
 * Names the outcomes of a rewarded showing; RewardedAdButton rewards only Success.
 */
namespace Haltrun.Game;

public enum RewardedAdResult
{
    Canceled = 0,
    Success = 1,
    NotLoaded = 2,
}

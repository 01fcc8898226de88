/*
 * Checks the gold collected during a level and the sign test on a balance, each on a
 * GoldController built alone in a headless host.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Economy;

public class GoldControllerTests
{
    /// <summary>
    /// The haul is 5 + 10 + 5 = 20, and the extra is 20 * (multiplier - 1): 40 for 3, 20 for 2 and
    /// 0 for 1.
    /// </summary>
    [Theory]
    [InlineData(3, 40)]
    [InlineData(2, 20)]
    [InlineData(1, 0)]
    public void ExtraRewardIsTheHaulTimesMultiplierLessOne(int multiplier, int extra)
    {
        using var host = new HeadlessHost();
        GoldController gold = null!;
        host.Build(() => gold = new GameObject("Gold").AddComponent<GoldController>());
        gold.PlusGold(5);
        gold.PlusGold(10);
        gold.PlusGold(5);
        gold.rewardMultiple = multiplier;
        Assert.Equal(20, gold.GetTotalGold());
        Assert.Equal(extra, gold.GetRewardGold());
        Assert.Same(gold, GoldController.Instance);
        gold.Reset();
        Assert.Equal(0, gold.getedGold);
    }

    /// <summary>
    /// Zero is the boundary: spending down to nothing is accepted, one below is refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(5, true)]
    public void GoldCheckAcceptsBalancesOfZeroOrMore(int balance, bool ok)
    {
        using var host = new HeadlessHost();
        GoldController gold = null!;
        host.Build(() => gold = new GameObject("Gold").AddComponent<GoldController>());
        Assert.Equal(ok, gold.goldCheck(balance));
    }
}

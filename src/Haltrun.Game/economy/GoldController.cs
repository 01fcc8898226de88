namespace Haltrun.Game;

/// <summary>The gold collected in the current level and the extra gold of the clear screen's multiplier.</summary>
public class GoldController : SingletonComponent<GoldController>
{
    public int getedGold;
    public int rewardMultiple;

    public void PlusGold(int goldToGet) => getedGold += goldToGet;

    /// <summary>The extra gold on top of the level's amount, which the clear has already credited.</summary>
    public int GetRewardGold() => getedGold * (rewardMultiple - 1);

    public int GetTotalGold() => getedGold;

    public void Reset() => getedGold = 0;

    /// <summary>Tests a balance after a payment.</summary>
    public bool goldCheck(int checkgold) => checkgold >= 0;
}

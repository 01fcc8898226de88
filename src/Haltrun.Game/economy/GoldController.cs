namespace Haltrun.Game;

/// <summary>The gold collected in the current level and the extra gold of the clear screen's multiplier.</summary>
public class GoldController : SingletonComponent<GoldController>
{
    public int getedGold;
    public int rewardMultiple;

    public void PlusGold(int goldToGet) => getedGold = SaveManager.AddClamped(getedGold, goldToGet);

    /// <summary>The extra gold on top of the level's amount, which the clear has already credited.</summary>
    public int GetRewardGold() => (int)Math.Clamp((long)getedGold * (rewardMultiple - 1), int.MinValue, int.MaxValue);

    public int GetTotalGold() => getedGold;

    public void Reset() => getedGold = 0;

    /// <summary>Tests a balance after a payment.</summary>
    public bool goldCheck(int checkgold) => checkgold >= 0;
}

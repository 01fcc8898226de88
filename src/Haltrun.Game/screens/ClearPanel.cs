using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The clear screen: the level's gold flies into the total, and a rewarded video multiplies it
/// by the zone under the swinging needle at the moment the video starts.
/// </summary>
public class ClearPanel : PanelComponent
{
    public ExtraGoldGauge extraGoldGauge = null!;
    public MoneyConveyor moneyConveyor = null!;
    public CounterText goldTextCounter = null!;
    public CounterText getGoldText = null!;
    public GameObject rewardUI = null!;
    public RewardedAdButton rvButton = null!;
    private int _goldGet;

    private Action? _addTwo;

    protected override void Awake()
    {
        _addTwo = () => goldTextCounter.AddCounter(2);
        rvButton.OnStartWatching += extraGoldGauge.Stop;
    }

    public override IEnumerator On(float panelOnDelay, Action ingamePanel)
    {
        _goldGet = GoldController.Instance!.GetTotalGold();
        getGoldText.SetCounterImmediately(_goldGet);
        // A level opened without the start-up scene has no save keeper: it shows only this level's gold.
        var save = SaveManager.Instance;
        goldTextCounter.SetCounterImmediately(save != null ? save.playerData.gold - _goldGet : 0);
        if (_goldGet == 0)
        {
            rewardUI.SetActive(false);
        }
        else
        {
            PlayGoldGetAnimation();
            extraGoldGauge.StartMovingNeedle();
            rvButton.Activate("extra_gold", OnWatchRV, null, null);
        }
        yield return StartCoroutine(PanelOn(panelOnDelay, ingamePanel));
    }

    /// <summary>The reward on offer follows the needle frame by frame, and stays once the gauge is stopped.</summary>
    protected override void Update() => getGoldText.SetCounterImmediately(_goldGet * extraGoldGauge.Multiplier);

    private void PlayGoldGetAnimation() => PlayGoldGetAnimation(GoldController.Instance!.GetTotalGold());

    /// <summary>Each arriving icon adds 2 to the total; an odd unit is counted at once.</summary>
    private void PlayGoldGetAnimation(int goldGet)
    {
        var flights = moneyConveyor.Play(goldGet / 2);
        _addTwo ??= () => goldTextCounter.AddCounter(2);
        for (int i = 0; i < flights.Count; i++)
        {
            goldGet -= 2;
            flights[i].OnComplete(_addTwo);
        }
        if (goldGet > 0) goldTextCounter.AddCounter(goldGet);
    }

    private void OnWatchRV()
    {
        var gold = GoldController.Instance!;
        gold.rewardMultiple = extraGoldGauge.Multiplier;
        SaveManager.Instance?.GetRewardGold();
        PlayGoldGetAnimation(extraGoldGauge.Multiplier * gold.GetTotalGold() - gold.GetTotalGold());
        rvButton.GameObject.SetActive(false);
    }
}

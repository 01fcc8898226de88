/*
 * Sets the gold label and arms the video button before yielding to the panel's opening, with Skip
 * handed over as the button's first callback.
 */
using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The fail screen: next retries the stage; a rewarded video skips it.</summary>
public class FailPanel : PanelComponent
{
    public RewardedAdButton rvButton = null!;
    public CounterText goldTextCounter = null!;

    public override IEnumerator On(float panelOnDelay, Action IngamePanelOn)
    {
        var save = SaveManager.Instance;
        // Without a save keeper the label shows 0 instead of failing.
        goldTextCounter.SetCounterImmediately(save != null ? save.playerData.gold : 0);
        rvButton.Activate("next_stage", Skip, null, null);
        yield return StartCoroutine(PanelOn(panelOnDelay, IngamePanelOn));
    }

    private void Skip()
    {
        SaveManager.Instance?.SaveRewardClearData();
        NextScene();
    }
}

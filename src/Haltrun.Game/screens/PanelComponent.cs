using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A result screen: hidden at scale zero until the level ends, then grows in after a delay.</summary>
public class PanelComponent : Behaviour
{
    public float onDuration = 0.4f;
    public AnimationCurve onEase = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Button nextButton = null!;
    public Action NextScene = null!;

    public void Initialize(Action NextScene)
    {
        GameObject.SetActive(false);
        this.NextScene = NextScene;
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        // Stays for the life of the scene: a click always loads the next scene at once.
        nextButton.OnClick.AddListener(() => this.NextScene());
    }

    public virtual IEnumerator On(float panelOnDelay, Action IngamePanelOn) => PanelOn(panelOnDelay, IngamePanelOn);

    /// <summary>The shared routine every result screen ends with.</summary>
    protected IEnumerator PanelOn(float panelOnDelay, Action IngamePanelOn)
    {
        IngamePanelOn();
        yield return new WaitForSeconds(panelOnDelay);
        ConditionedZorletInterstitial.Show("ingame_result");
        var growIn = Transform.TweenScale(1f, onDuration).SetEase(onEase);
        yield return growIn.WaitForCompletion();
    }
}

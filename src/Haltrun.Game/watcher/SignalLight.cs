using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Tints the signal light's image by the state its animator plays ("Goglow" or "Stopglow"),
/// blending the two colours while the animator crosses between them.
/// </summary>
public sealed class SignalLight : Behaviour
{
    public const string GoglowState = "Goglow";
    public const string StopglowState = "Stopglow";
    public const string GoText = "GO";
    public const string StopText = "STOP";

    public Image image = null!;
    public Animator animator = null!;
    public Color goColor = new(0.2f, 0.85f, 0.3f);
    public Color stopColor = new(0.95f, 0.2f, 0.2f);
    /// <summary>The word on the light, if it has one: "GO" or "STOP", whichever it is turning to.</summary>
    public Label? caption;

    /// <summary>The light's two states, reached from any state by "ToStopglow" and "ToGoglow".</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("SignalLight")
            .AddTrigger(IntervalEaseUI.ToStopglow)
            .AddTrigger(IntervalEaseUI.ToGoglow);
        var go = c.AddState(GoglowState, length: 1f, loop: true);
        var stop = c.AddState(StopglowState, length: 1f, loop: true);
        c.AddAnyStateTransition(stop, 0.15f).When(IntervalEaseUI.ToStopglow);
        c.AddAnyStateTransition(go, 0.15f).When(IntervalEaseUI.ToGoglow);
        return c;
    }

    protected override void LateUpdate()
    {
        var current = animator.GetCurrentAnimatorStateInfo();
        var from = ColorOf(current);
        if (!animator.IsInTransition)
        {
            image.Color = from;
            Say(current);
            return;
        }
        var next = animator.GetNextAnimatorStateInfo();
        image.Color = Color.Lerp(from, ColorOf(next), animator.TransitionProgress);
        Say(next);
    }

    private void Say(AnimatorStateInfo state)
    {
        if (caption != null) caption.Text = state.IsName(StopglowState) ? StopText : GoText;
    }

    private Color ColorOf(AnimatorStateInfo state) => state.IsName(StopglowState) ? stopColor : goColor;
}

/*
 * Tests the rewarded video button on its own, on a bare canvas with a ReadyMediator beside it.
 * Activate hands over a placement and the callbacks, a click shows the video, and the test then
 * settles the mediator's Pending task and steps the host so that the outcome reaches the button.
 * Success uses the button up; any other tested result gives it back to the player.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Screens;

public class RewardedAdButtonTests
{
    private static (HeadlessHost, RewardedAdButton, Button, ReadyMediator) Make()
    {
        var host = new HeadlessHost();
        RewardedAdButton rv = null!;
        Button button = null!;
        ReadyMediator mediator = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("C");
            button = UiBuilder.Button(canvas.Transform, "Rv", new(300, 120), default, Color.White);
            // The mediator is added first, so it is already on the object when RewardedAdButton
            // joins it.
            mediator = button.GameObject.AddComponent<ReadyMediator>();
            rv = button.GameObject.AddComponent<RewardedAdButton>();
        });
        return (host, rv, button, mediator);
    }

    [Fact]
    public void ActivatingTwiceHooksTheClickOnce()
    {
        var (host, rv, button, mediator) = Make();
        using (host)
        {
            int success = 0;
            rv.Activate("extra_gold", () => success++, null, null);
            // A second Activate must not stack another click handler: one click then has to show
            // one video and pay one success.
            rv.Activate("extra_gold", () => success++, null, null);
            button.OnClick.Invoke();
            Assert.Single(mediator.Shown);
            mediator.Pending!.SetResult(RewardedAdResult.Success);
            host.Step(2);
            Assert.Equal(1, success);
            Assert.False(rv.IsActivated);
            Assert.False(button.Interactable);
            // After a success the button is spent, and even a click raised directly on OnClick
            // shows no further video.
            button.OnClick.Invoke();
            Assert.Single(mediator.Shown);
        }
    }

    [Theory]
    [InlineData(RewardedAdResult.Canceled)]
    [InlineData(RewardedAdResult.NotLoaded)]
    public void AnUnsuccessfulVideoCallsCancelAndLetsThePlayerTryAgain(RewardedAdResult result)
    {
        var (host, rv, button, mediator) = Make();
        using (host)
        {
            int cancelled = 0, success = 0;
            rv.Activate("next_stage", () => success++, null, () => cancelled++);
            button.OnClick.Invoke();
            Assert.False(button.Interactable);
            // The raycaster sits on the parent canvas, so the other controls there are blocked too
            // while the video runs.
            Assert.False(button.GetComponentInParent<GraphicRaycaster>()!.Enabled);
            mediator.Pending!.SetResult(result);
            host.Step(2);
            Assert.Equal((1, 0), (cancelled, success));
            Assert.True(button.Interactable);
            Assert.True(rv.IsActivated);
            // Both locks must be undone after a failed video; a raycaster left off would leave the
            // whole canvas dead to touch.
            Assert.True(button.GetComponentInParent<GraphicRaycaster>()!.Enabled);
        }
    }
}

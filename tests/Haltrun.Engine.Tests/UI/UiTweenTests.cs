/*
 * Checks that tweens of fill, position and group alpha reach the values used for drawing. The
 * linear tweens last one second at 0.1 seconds a frame, so five steps are half way and ten are the
 * end.
 */
using System.Numerics;
using Haltrun.Engine;
using static Haltrun.Engine.Tests.UI.UiFixture;

namespace Haltrun.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void WidgetTweensDriveTheValuesTheDrawerReads()
    {
        using var host = new HeadlessHost(frameTime: 0.1, width: 1080, height: 1920);
        Image gauge = null!;
        CanvasGroup group = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            group = canvas.GameObject.AddComponent<CanvasGroup>();
            gauge = Image(canvas.Transform, "gauge", new(400, 40));
            gauge.FillAmount = 0;
        });
        gauge.TweenFillAmount(1f, 1f).SetEase(Ease.Linear);
        gauge.RectTransform.TweenAnchoredPosition(new Vector2(0, 500), 1f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        host.Step(5);
        AssertNear(0.5f, gauge.FillAmount);
        // The gauge's own colour is not tweened; this alpha comes from the group above it.
        AssertNear(0.5f, gauge.DrawColor.A);
        // Left edge 540 - 200 = 340, half of the 400 width filled, bottom 960 - 20 = 940 raised by
        // half of 500.
        AssertNear(new Rect(340, 940 + 250, 200, 40), gauge.GetFillQuad().Bounds);
        host.Step(5);
        Assert.Equal(1f, gauge.FillAmount);
        AssertNear(new Vector2(1080 * 0.5f, 960 + 500), gauge.RectTransform.ScreenPosition);
        Assert.Equal(0f, gauge.DrawColor.A);
    }
}

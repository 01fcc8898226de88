/*
 * Checks the values tweens write, frame by frame. Each test makes a HeadlessHost with a fixed
 * frame time, starts tweens through Tween.To or the Transform and Material extensions, and moves
 * time on only with host.Step. Expected numbers therefore follow from steps × frameTime ÷
 * duration, passed through the ease. The host has to exist before the first tween and is disposed
 * of at the end of the test.
 */
using System.Numerics;

namespace Haltrun.Engine.Tests;

public class TweenValueTests
{
    [Fact]
    public void IntTweensRoundEveryStep()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        int shown = 0;
        var seen = new List<int>();
        // The raw values over four frames are 2.5, 5, 7.5 and 10. Banker's rounding would give 2
        // for the first, so the expected 3 pins the rounding rule.
        Tween.To(() => shown, v => shown = v, 10, 0.08f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(shown));
        host.Step(4);
        Assert.Equal(new[] { 3, 5, 8, 10 }, seen); // 2.5 and 7.5 round away from zero
    }

    [Fact]
    public void ZeroLengthCountCompletesAtTheNextPassNotAtOnce()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        int shown = 4;
        bool done = false;
        // The value already equals its end and the duration is zero, yet completion waits for a
        // step. That is what lets OnComplete, chained after To has returned, still be heard.
        Tween.To(() => shown, v => shown = v, 4, 0f).OnComplete(() => done = true);
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndCanBeChanged()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        float a = 0, b = 0;
        Tween.To(() => a, v => a = v, 1f, 0.1f);
        TweenManager.Current.DefaultEase = Ease.Linear;
        Tween.To(() => b, v => b = v, 1f, 0.1f);
        host.Step();
        // Half the duration has passed, so OutQuad gives 1 - (1 - 0.5)² = 0.75. The first tween
        // keeps the ease it was created with; the new default reaches only the second.
        Assert.Equal(0.75f, a, 4);
        Assert.Equal(0.5f, b, 4);
    }

    [Fact]
    public void CurveEaseScalesTimeToTheLastKey()
    {
        // The curve is authored over 0..2: half of the tween reads the curve at 1, not at 0.5.
        using var host = new HeadlessHost(frameTime: 0.025);
        float x = 0;
        // The tangents are flat and the middle key holds 0.2, so halfway x is 10 × 0.2 = 2.
        // Reading the curve at 0.5 instead would give 0.1, and x = 1.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 0.2f, 0f, 0f), new Keyframe(2f, 1f, 0f, 0f));
        Tween.To(() => x, v => x = v, 10f, 0.1f).SetEase(curve);
        host.Step(2);
        Assert.Equal(2f, x, 3);
        host.Step(2);
        Assert.Equal(10f, x, 3);
    }

    [Fact]
    public void OvershootingEasesAreNotClamped()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        float x = 0;
        Tween.To(() => x, v => x = v, 1f, 0.1f).SetEase(Ease.OutBack);
        host.Step();
        // OutBack at half time is 1 - 2.70158 × 0.125 + 1.70158 × 0.25 = 1.0876975, which is past
        // the end value and must be written as it is.
        Assert.Equal(1.0876975f, x, 4);
    }

    [Fact]
    public void RelativeEndIsAnOffsetFromTheStart()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Transform t = null!;
        host.Build(() => t = new GameObject("t").Transform);
        t.Position = new Vector3(1, 2, 3);
        var tween = t.TweenPosition(new Vector3(0, 1, 0), 0.04f).SetRelative();
        host.Step(2);
        Assert.Equal(new Vector3(1, 3, 3), t.Position);
        // Once the tween has run, EndValue holds the absolute target, start (1, 2, 3) plus offset
        // (0, 1, 0), so switching relative mode afterwards is refused.
        Assert.Equal(new Vector3(1, 3, 3), tween.EndValue);
        Assert.Throws<InvalidOperationException>(() => tween.SetRelative(false));
    }

    [Fact]
    public void PerAxisMovesLeaveTheOtherAxesToOtherTweens()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Transform t = null!;
        host.Build(() => t = new GameObject("t").Transform);
        // X finishes after two frames while Y is only halfway, at -1. X must then stay at 4 while
        // Y moves on alone.
        t.TweenPositionX(4f, 0.04f).SetEase(Ease.Linear);
        t.TweenPositionY(-2f, 0.08f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(new Vector3(4, -1, 0), t.Position);
        host.Step(2);
        Assert.Equal(new Vector3(4, -2, 0), t.Position);
    }

    [Fact]
    public void ColourAndAlphaTweensOfAMaterial()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var m = new Material(new Color(0, 0, 0, 1));
        m.TweenColor(new Color(1, 0.5f, 0, 1), 0.1f).SetEase(Ease.Linear);
        m.TweenAlpha(0f, 0.1f).SetEase(Ease.Linear);
        host.Step();
        // Alpha is masked here because the second tween drives it; the next line checks it
        // separately.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), m.Color with { A = 1 });
        Assert.Equal(0.5f, m.Color.A, 4);
        // Both tweens are only half done, so both are still alive and are found by the material
        // they act on.
        Assert.Equal(2, TweenManager.Current.KillAll(m));
    }

    [Fact]
    public void CustomTypesTweenThroughTheirOwnBlend()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        double d = 0;
        Tween.To(() => d, v => d = v, 8.0, 0.1f, (a, b, p) => a + (b - a) * p).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(4.0, d, 4);
    }

    [Fact]
    public void BadOptionsAreRefusedWithTheirName()
    {
        using var host = new HeadlessHost();
        float x = 0;
        // The string argument makes xUnit compare the exception's ParamName too, so renaming one
        // of these parameters breaks the test.
        Assert.Throws<ArgumentOutOfRangeException>("duration", () => Tween.To(() => x, v => x = v, 1f, -1f));
        var t = Tween.To(() => x, v => x = v, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>("loops", () => t.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>("seconds", () => t.SetDelay(float.NaN));
        Assert.Throws<ArgumentException>("curve", () => t.SetEase(new AnimationCurve()));
    }
}

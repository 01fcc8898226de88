using System.Numerics;

namespace Haltrun.Engine.Tests;

public class RotationTweenTests
{
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(-200f, 160f)]
    [InlineData(-540f, -180f)]
    [InlineData(540f, 180f)]
    [InlineData(360f, 0f)]
    [InlineData(90f, 90f)]
    public void ChangesBeyondHalfATurnGoTheOtherWay(float change, float expected)
        => Assert.Equal(expected, EulerLerp.ShortChange(change), 4);

    [Theory]
    // start yaw, target yaw, yaw reported half way
    [InlineData(0f, 180f, 90f)]     // a turn to +180 goes through +90
    [InlineData(0f, -180f, 270f)]   // and to -180 through -90
    [InlineData(180f, 360f, 270f)]  // the return turn keeps going the same way
    [InlineData(180f, -360f, 90f)]  // -540 becomes -180
    [InlineData(0f, 270f, 315f)]    // +270 becomes -90
    [InlineData(360f, -180f, 270f)] // a full turn reads as 0, not 1e-5, so -180 still turns negative
    [InlineData(-360f, 180f, 90f)]
    public void TransformRotationTakesTheShortWayPerAxis(float startYaw, float targetYaw, float halfwayYaw)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Transform t = null!;
        host.Build(() => t = new GameObject("watcher").Transform);
        t.Rotation = Quat.Euler(0, startYaw, 0);
        var tween = t.TweenRotation(new Vector3(0, targetYaw, 0), 0.08f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(halfwayYaw, t.EulerAngles.Y, 2);
        host.Step(2);
        Assert.True(tween.IsComplete);
        Assert.True(Quat.Angle(Quat.Euler(0, targetYaw, 0), t.Rotation) < 0.05f);
    }

    [Fact]
    public void FastBeyond360PassesThroughTheGivenAngles()
    {
        // A swing from -90 to +90 about Z must pass through 0, not the other way round.
        using var host = new HeadlessHost(frameTime: 0.02);
        Transform t = null!;
        host.Build(() => t = new GameObject("swing").Transform);
        var seen = new List<float>();
        t.TweenLocalRotation(new Vector3(0, 0, 90), 0.1f, RotateMode.FastBeyond360)
            .From(new Vector3(0, 0, -90)).SetEase(Ease.Linear)
            .OnUpdate(() => seen.Add(Wrap(t.LocalEulerAngles.Z)));
        host.Step(5);
        Assert.Equal(new[] { -54f, -18f, 18f, 54f, 90f }, seen.Select(z => MathF.Round(z)));

        // The short way from the same pose (reported as 270) swings through 180 instead.
        t.LocalRotation = Quat.Euler(0, 0, -90);
        seen.Clear();
        t.TweenLocalRotation(new Vector3(0, 0, 90), 0.1f).SetEase(Ease.Linear)
            .OnUpdate(() => seen.Add(Wrap(t.LocalEulerAngles.Z)));
        host.Step(5);
        Assert.Equal(new[] { -126f, -162f, 162f, 126f, 90f }, seen.Select(z => MathF.Round(z)));
    }

    [Fact]
    public void FastRotationTweenRunsInTheFixedStepWhenAsked()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        Transform t = null!;
        host.Build(() => t = new GameObject("w").Transform);
        var tween = t.TweenRotation(new Vector3(0, 180, 0), 0.1f).SetEase(Ease.Linear).SetUpdate(TweenUpdateMode.Fixed);
        host.Step(); // two fixed steps: 0.04 s of 0.1
        Assert.Equal(72f, t.EulerAngles.Y, 2);
        host.Step(2);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void QuaternionTweenSlerpsTheShortestArc()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Transform t = null!;
        host.Build(() => t = new GameObject("q").Transform);
        t.TweenRotation(Quat.Euler(0, 90, 0), 0.1f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(36f, t.EulerAngles.Y, 2);
    }

    /// <summary>Angle folded into -180..180.</summary>
    private static float Wrap(float deg)
    {
        float r = deg % 360f;
        if (r > 180f) r -= 360f;
        if (r <= -180f) r += 360f;
        return r;
    }
}

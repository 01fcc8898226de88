/*
 * Checks AnimationCurve.Evaluate against values worked out by hand for Hermite segments, held
 * ends, infinite tangents and an empty curve. Other tests cover how keys are kept: sorted by time,
 * inserted at the right index, and refused when not finite.
 */
namespace Haltrun.Engine.Tests;

public class AnimationCurveTests
{
    /// <summary>
    /// With flat ends the curve is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    // Flat tangents: smoothstep between the keys.
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    // Held outside the keyed range.
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void EaseInOutIsHermiteWithFlatEndsAndClampedOutside(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void TangentsShapeTheSegmentInKeyTimeUnits()
    {
        // Span 2, slope 4 leaving the first key: at the midpoint h10*span*m0 = 0.125*2*4 = 1, plus h01*1 = 0.5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(2f, 1f, 0f, 0f));
        Assert.Equal(1.5f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void KeysGivenOutOfOrderAreSortedAndTheRightSegmentIsUsed()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        // Time 1.5 is half way between the keys (1, 1) and (2, 0). Unsorted keys would pick
        // another segment and miss 0.5.
        Assert.Equal(0.5f, curve.Evaluate(1.5f), 5);
        Assert.Equal(2f, curve.LastKeyTime);
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        // An infinite outgoing tangent turns the segment into a step: 0.2 holds right up to time
        // 1, where the next key's value takes over.
        var curve = new AnimationCurve(new Keyframe(0f, 0.2f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f));
        Assert.Equal(0.2f, curve.Evaluate(0.99f), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void HelpersBuildLinesAndConstants()
    {
        Assert.Equal(0.55f, AnimationCurve.Linear(0f, 0.1f, 1f, 1f).Evaluate(0.5f), 5);
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.4f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    [Fact]
    public void AddKeyKeepsTimeOrder()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // AddKey returns the index the key was given, here 1, between the keys at 0 and 1.
        Assert.Equal(1, curve.AddKey(0.5f, 5f));
        Assert.Equal(5f, curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void NonFiniteKeysAreRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 0f)));
        Assert.Contains("key 0", e.Message);
    }
}

/*
 * Checks how the gauge's needle angle maps to a gold multiplier and how the needle moves over
 * time. One test sets angles directly; the other starts the needle and steps the host at 60 steps
 * a second through a full swing before stopping it.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Screens;

public class ExtraGoldGaugeTests
{
    private static (HeadlessHost, ExtraGoldGauge) Make()
    {
        var host = new HeadlessHost();
        ExtraGoldGauge gauge = null!;
        host.Build(() =>
        {
            gauge = new GameObject("Gauge").AddComponent<ExtraGoldGauge>();
            gauge.needle = new GameObject("Needle").Transform;
        });
        return (host, gauge);
    }

    [Fact]
    public void ZonesAreBoundedBelowTheirThresholdAndTheTurningAngleKeepsThePreviousValue()
    {
        var (host, gauge) = Make();
        using (host)
        {
            // The sign is ignored: below 23 degrees gives 8, below 38 gives 4, below 53 gives 2. A
            // threshold belongs to the lower multiplier, so 22.9 reads 8 and 23 reads 4.
            var angles = new[] { 0f, 22.9f, 23f, 37.9f, 38f, 52.9f, 53f, -22.9f, -23f, -38f, -53f };
            var seen = new List<int>();
            foreach (var a in angles)
            {
                gauge.SetRotationForTest(a);
                seen.Add(gauge.Multiplier);
            }
            Assert.Equal([8, 8, 4, 4, 2, 2, 2, 8, 4, 2, 2], seen);
            // At the turning angle nothing changes, whatever came before.
            gauge.SetRotationForTest(0f);
            // Coming straight from 8 tells "keep the last value" apart from a fixed 2, which the
            // list above could not do.
            gauge.SetRotationForTest(53f);
            Assert.Equal(8, gauge.Multiplier);
        }
    }

    [Fact]
    public void NeedleReachesTheTurnInHalfASecondThenSweepsOnceASecondUntilStopped()
    {
        var (host, gauge) = Make();
        using (host)
        {
            gauge.StartMovingNeedle();
            Assert.Equal(8, gauge.Multiplier);
            host.Step(30);
            Assert.Equal(53f, gauge.CurrentRotation, 3);
            Assert.Equal(53f, gauge.needle.LocalEulerAngles.Z, 2);
            // Turn to turn is 106 degrees in 60 steps; with 30 steps out and 30 back, a full swing
            // takes two seconds.
            host.Step(60);
            Assert.Equal(-53f, gauge.CurrentRotation, 3);
            host.Step(30);
            Assert.Equal(0f, gauge.CurrentRotation, 3);

            // Seven more steps move the needle off centre, so the frozen angle is not simply the
            // resting one.
            host.Step(7);
            gauge.Stop();
            float frozen = gauge.CurrentRotation;
            int multiplier = gauge.Multiplier;
            host.StepSeconds(2);
            Assert.Equal((frozen, multiplier), (gauge.CurrentRotation, gauge.Multiplier));
        }
    }
}

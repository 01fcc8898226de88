/*
 * Drives a CounterText through its public calls and checks the number shown, the label text and
 * the start and done events frame by frame. The host advances 60 steps a second, so durations are
 * written as step counts. A count keeps two values, the number on view and the target, and several
 * cases depend on which of them the next call builds on.
 */
using System.Globalization;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Screens;

public class CounterTextTests
{
    /// <summary>
    /// The speed factor is set inside the build callback, before the first step. The caller owns
    /// the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, CounterText counter, Label label) Make(float speed = 1f)
    {
        var host = new HeadlessHost();
        CounterText counter = null!;
        Label label = null!;
        host.Build(() =>
        {
            var go = new GameObject("Counter");
            label = go.AddComponent<Label>();
            counter = go.AddComponent<CounterText>();
            counter._speedFactor = speed;
        });
        return (host, counter, label);
    }

    /// <summary>
    /// Frames are min(target / 150, 1.5) / speed * 60. For 300 at speed 2 that is 2 s capped to
    /// 1.5, halved to 0.75, so 45 frames; capping after the division would give 60. For 75 at speed
    /// 1 it is 0.5 s, so 30 frames.
    /// </summary>
    [Theory]
    [InlineData(300, 1f, 90)]
    [InlineData(75, 1f, 30)]
    [InlineData(300, 2f, 45)]
    [InlineData(75, 2f, 15)]
    public void CountTakesTheDistanceOver150CappedAt1Point5Seconds(int target, float speed, int frames)
    {
        var (host, counter, _) = Make(speed);
        using (host)
        {
            int done = 0;
            counter.OnCountingDone += () => done++;
            counter.SetCounter(target);
            host.Step(frames / 2);
            Assert.InRange(counter.ViewingNumber, 1, target - 1);
            // Together with the first half this stops one frame short of the end, also for odd
            // totals: 15 frames run as 7, then 7, then the last one.
            host.Step(frames - 1 - frames / 2);
            Assert.True(counter.IsCounting);
            Assert.Equal(0, done);
            host.Step();
            Assert.False(counter.IsCounting);
            Assert.Equal((target, 1), (counter.ViewingNumber, done));
        }
    }

    [Fact]
    public void ASecondCountFirstCompletesTheFirstAndStartsFromItsTarget()
    {
        var (host, counter, label) = Make();
        using (host)
        {
            var events = new List<string>();
            counter.OnStartCounting += () => events.Add("start@" + counter.ViewingNumber);
            counter.OnCountingDone += () => events.Add("done@" + counter.ViewingNumber);
            counter.SetCounter(100);
            host.Step(3);
            counter.SetCounter(40);
            // The second call finishes the first count on the spot, with its done event, before
            // raising its own start. No step runs in between, so the order comes from SetCounter
            // itself.
            Assert.Equal(["start@0", "done@100", "start@100"], events);
            Assert.Equal("100", label.Text);
            host.Step(2);
            // The second count runs downwards, from 100 to 40, and two frames in it lies strictly
            // between.
            Assert.InRange(counter.ViewingNumber, 41, 99);
            host.StepSeconds(1);
            Assert.Equal(40, counter.ViewingNumber);
        }
    }

    [Fact]
    public void AddCounterCountsOnFromTheTargetNotFromWhatIsShown()
    {
        var (host, counter, _) = Make();
        using (host)
        {
            counter.SetCounterImmediately(100);
            counter.SetCounter(110);
            // A distance of 10 takes about 0.067 s, or 4 frames, so two steps leave the count
            // unfinished.
            host.Step(2);
            Assert.True(counter.ViewingNumber < 110);
            counter.AddCounter(2);
            host.StepSeconds(1);
            // 110 + 2: the addition is made to the pending target. Adding to the number on view
            // would end below 112.
            Assert.Equal(112, counter.ViewingNumber);
        }
    }

    [Fact]
    public void ImmediateSetAndForcedStopRaiseNoDoneAndKeepTheAbandonedTarget()
    {
        var (host, counter, label) = Make();
        using (host)
        {
            int done = 0;
            counter.OnCountingDone += () => done++;
            counter.SetCounter(500);
            host.Step(5);
            counter.SetCounterImmediately(7);
            Assert.Equal(("7", 0), (label.Text, done));
            // Two seconds outlast the longest count of 1.5 s, so a count to 500 that was still
            // running would show up here.
            host.StepSeconds(2);
            Assert.Equal((7, 0), (counter.ViewingNumber, done));

            counter.SetCounterImmediately(100);
            counter.SetCounter(250);
            host.Step(10);
            counter.ForceStopCounter();
            int stoppedAt = counter.ViewingNumber;
            Assert.InRange(stoppedAt, 101, 249);
            // A forced stop freezes the number on view but leaves the target at 250, and the next
            // AddCounter builds on that.
            Assert.Equal(250, counter.TargetNumber);
            host.Step(5);
            Assert.Equal(stoppedAt, counter.ViewingNumber);
            counter.AddCounter(5);
            host.StepSeconds(1.5);
            // 250 + 5, reached from the frozen number. The single done event belongs to this last
            // count; the two abandoned ones raised none.
            Assert.Equal((255, 1), (counter.ViewingNumber, done));
        }
    }

    [Fact]
    public void ZeroDistanceCountStillStartsAndEndsOnTheNextUpdate()
    {
        var (host, counter, _) = Make();
        using (host)
        {
            int start = 0, done = 0;
            counter.OnStartCounting += () => start++;
            counter.OnCountingDone += () => done++;
            // The start event is raised inside the call, but done waits for the next update even
            // though there is nothing to count.
            counter.SetCounter(0);
            Assert.Equal((1, 0), (start, done));
            host.Step();
            Assert.Equal(1, done);
        }
    }

    [Theory]
    [InlineData("en-US", "+12,345 G")]
    [InlineData("de-DE", "+12.345 G")]
    public void TextIsPrefixNumberInTheCurrentCultureAndPostfix(string culture, string expected)
    {
        // The culture is restored in the finally block, so that code running later on this thread
        // does not format its numbers with the test's culture.
        var before = CultureInfo.CurrentCulture;
        var (host, counter, label) = Make();
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            counter.Prefix = "+";
            counter.Postfix = " G";
            counter.SetCounterImmediately(12345);
            Assert.Equal(expected, label.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
            host.Dispose();
        }
    }
}

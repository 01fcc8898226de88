/*
 * Pins down how EventStream delivers events to lasting subscribers and to one-shot handlers added
 * with Once. The tests append to a list from the handlers, so the list shows both who heard an
 * event and in what order, while ListenerCount shows who is still attached. They cover handlers
 * that add, raise or dispose during delivery, completion, and use as a source for R3 operators.
 */
using R3;

namespace Haltrun.Engine.Tests;

public class EventStreamTests
{
    [Fact]
    public void OnceHearsOnlyTheNextEventInSubscriptionOrder()
    {
        var stream = new EventStream<int>();
        var heard = new List<string>();
        using var a = stream.Subscribe(v => heard.Add($"a{v}"));
        stream.Once(v => heard.Add($"once{v}"));
        using var b = stream.Subscribe(v => heard.Add($"b{v}"));

        stream.OnNext(1);
        stream.OnNext(2);
        Assert.Equal(new[] { "a1", "once1", "b1", "a2", "b2" }, heard);
        Assert.Equal(2, stream.ListenerCount);
    }

    [Fact]
    public void ListenersAddedOrRaisedFromAHandlerWaitForTheNextEvent()
    {
        var stream = new EventStream<int>();
        var heard = new List<string>();
        stream.Once(v =>
        {
            heard.Add($"first{v}");
            // With v = 1 this adds a handler that the nested OnNext(10) then uses up, so the later
            // OnNext(2) finds nobody.
            stream.Once(w => heard.Add($"added{w}"));
            // Raised from inside: the first handler is already gone, the added one hears it.
            if (v == 1) stream.OnNext(10);
        });

        stream.OnNext(1);
        stream.OnNext(2);
        Assert.Equal(new[] { "first1", "added10" }, heard);
        Assert.Equal(0, stream.ListenerCount);
    }

    [Fact]
    public void DisposingTheTokenOrASubscriptionStopsItEvenMidEvent()
    {
        var stream = new EventStream<int>();
        var heard = new List<string>();
        var cancelled = stream.Once(v => heard.Add("cancelled"));
        IDisposable? later = null;
        // The lambda reads the variable when it runs, by which time the next line has set it;
        // being subscribed earlier, it disposes the later listener before the same event reaches
        // it.
        stream.Once(_ => later!.Dispose());
        later = stream.Subscribe(v => heard.Add("later"));
        cancelled.Dispose();

        stream.OnNext(1);
        cancelled.Dispose(); // after the fact: harmless
        stream.OnNext(2);
        Assert.Empty(heard);
        Assert.Equal(0, stream.ListenerCount);
    }

    [Fact]
    public void CompletionCompletesSubscribersAndDropsOneShotsUnheard()
    {
        var stream = new EventStream<int>();
        var heard = new List<string>();
        stream.Subscribe(v => heard.Add($"next{v}"), _ => heard.Add("completed"));
        stream.Once(v => heard.Add("once"));

        stream.OnCompleted();
        stream.OnNext(1);
        stream.Once(v => heard.Add("late once"));
        // Subscribing after completion delivers the completion at once, whereas the late one-shot
        // above is dropped in silence.
        stream.Subscribe(v => heard.Add("late next"), _ => heard.Add("late completed"));
        Assert.Equal(new[] { "completed", "late completed" }, heard);
    }

    [Fact]
    public void R3OperatorsWorkOnIt()
    {
        var stream = new EventStream<int>();
        var heard = new List<int>();
        // Take(2) completes on the value 4 and detaches from the stream, so the count is already
        // zero before s is disposed.
        using var s = stream.Where(v => v % 2 == 0).Take(2).Subscribe(heard.Add);
        for (int i = 1; i <= 6; i++) stream.OnNext(i);
        Assert.Equal(new[] { 2, 4 }, heard);
        Assert.Equal(0, stream.ListenerCount);
    }
}

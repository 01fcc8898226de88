/*
 * Checks that a ReactiveProperty hands a new subscriber its current value during Subscribe and
 * then notifies only when an assignment changes the value, by collecting what the subscriber sees
 * and comparing the whole sequence.
 */
using R3;

namespace Haltrun.Engine.Tests;

public class ReactivePropertyTests
{
    private enum State { Stop, Move, Death }

    [Fact]
    public void SubscribersGetTheCurrentValueAtOnceAndThenOnlyRealChanges()
    {
        using var state = new ReactiveProperty<State>(State.Stop);
        var seen = new List<State>();
        using var subscription = state.Subscribe(seen.Add);
        Assert.Equal(new[] { State.Stop }, seen);

        state.Value = State.Move;
        state.Value = State.Move; // same value: no notification
        state.Value = State.Death;
        Assert.Equal(new[] { State.Stop, State.Move, State.Death }, seen);
        Assert.Equal(State.Death, state.CurrentValue);
    }
}

using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A rival's cycle routine as a reusable object (the rival keeps a few, since cycles may overlap):
/// draw the delay and the run length, wait the delay unless it is 0, draw the speed and
/// <c>Move</c>, wait the run length, <c>Stop</c> and go on to the next pattern. Each value is
/// drawn from the pattern current at that step.
/// </summary>
public sealed class RivalCycle : IEnumerator
{
    private readonly CharacterController rival;
    private readonly WaitForSeconds wait = new(0f);
    private int step;
    private float runTime;

    internal RivalCycle(CharacterController rival) => this.rival = rival;

    /// <summary>The run this object was last started for; done (or default) when it may be reused.</summary>
    internal Coroutine Handle;

    public object? Current { get; private set; }

    internal void Rewind()
    {
        step = 0;
        Current = null;
    }

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                float delay = rival.DrawInterval();
                runTime = rival.movingDuration + rival.DrawStopTime();
                step = 1;
                if (delay != 0f) return Yield(delay);
                goto case 1;
            case 1:
                rival.StartRun();
                step = 2;
                return Yield(runTime);
            case 2:
                step = 3;
                rival.EndRun();
                return false;
            default:
                return false;
        }
    }

    private bool Yield(float seconds)
    {
        wait.Seconds = seconds;
        Current = wait;
        return true;
    }

    void IEnumerator.Reset() => Rewind();
}

using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The movement routine as one object per runner that <see cref="Rewind"/> puts back before its
/// first step: a fresh routine on every stop without a new iterator each time. Its first step
/// reports <see cref="CharacterState.Move"/> and sets "Stop" to 1; every step, the first
/// included, moves the runner and waits for the end of the next physics step.
/// </summary>
internal sealed class MoveRoutine : IEnumerator
{
    private readonly MoveSystem system;
    private bool started;

    public MoveRoutine(MoveSystem system) => this.system = system;

    public object Current => Wait.FixedUpdate;

    public bool MoveNext()
    {
        if (!started)
        {
            started = true;
            system.FirstStep();
        }
        system.Step(Time.FixedDeltaTime);
        return true;
    }

    /// <summary>Only after the scheduler has let go of it: the runner stops it first.</summary>
    public void Rewind() => started = false;

    void IEnumerator.Reset() => Rewind();
}

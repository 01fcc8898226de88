/*
 * Keeps the characterMove callback and calls it once with 1 and 0 during Initialize, while Stop
 * only raises a flag.
 */
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class Detector : Behaviour
{
    public Action<float, float>? characterMove;
    public bool IsStop;

    public void Initialize(Action<float, float>? characterMove)
    {
        this.characterMove = characterMove;
        characterMove?.Invoke(1f, 0f);
    }

    public void Stop() => IsStop = true;
}

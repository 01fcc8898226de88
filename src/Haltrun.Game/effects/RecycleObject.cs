using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A pooled effect: it hands itself back through <c>restoreAction</c> when it has finished playing.</summary>
public abstract class RecycleObject : Behaviour
{
    public abstract void Initialize(Action<RecycleObject> restoreAction);
}

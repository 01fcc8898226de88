namespace Haltrun.Engine;

/// <summary>Base of the physics shapes. Trigger or solid; switching it off removes it from queries.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}

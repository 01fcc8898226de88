namespace Haltrun.Engine;

/// <summary>
/// The kinds of change a runtime's <see cref="ChangeTracker"/> counts, one bit each, so that a
/// cache names in one expression everything that makes it stale.
/// </summary>
[Flags]
internal enum Change
{
    None = 0,
    /// <summary>A transform's own position, rotation or scale, or its parent.</summary>
    Transforms = 1 << 0,
    /// <summary>A transform changed parent: "the nearest X above" may be another one.</summary>
    Hierarchy = 1 << 1,
    /// <summary>A component joined or left an object (a clone's included).</summary>
    Components = 1 << 2,
    /// <summary>An object changed layer.</summary>
    Layers = 1 << 3,
    /// <summary>A collider's trigger flag flipped.</summary>
    Triggers = 1 << 4,
    /// <summary>
    /// A change the layout has not applied yet: a UI object moved through its transform or given
    /// another parent, a new screen size. Rectangle setters sync their own subtree at once (a
    /// position or shape touches nothing outside it), so a canvas skips its pass while this stands
    /// still; a gauge marker moved every frame costs no pass.
    /// </summary>
    Layout = 1 << 5,
    /// <summary>A transition rule that may change on a locked controller changed.</summary>
    AnimatorRules = 1 << 6,
    /// <summary>A collider was registered with or removed from the physics world.</summary>
    Colliders = 1 << 7,
    /// <summary>A body was registered with or removed from the physics world.</summary>
    Bodies = 1 << 8,
    /// <summary>A registered body switched between kinematic and dynamic.</summary>
    Kinematic = 1 << 9,
    /// <summary>Joints came or went, or one changed its connected body.</summary>
    Joints = 1 << 10,
    /// <summary>The physics world gave its bodies their solid colliders again.</summary>
    BodyColliders = 1 << 11,
}

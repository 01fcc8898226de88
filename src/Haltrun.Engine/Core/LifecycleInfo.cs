/*
 * Works out by reflection which lifecycle methods a type declares below Behaviour and caches the
 * flags per type, so the lookup is not repeated for each instance. For builds an entry through
 * Overrides; HasPhase then picks a flag by UpdatePhase number.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Haltrun.Engine;

/// <summary>Which lifecycle methods a behaviour type overrides, found once per type.</summary>
internal sealed class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, LifecycleInfo> cache = new();

    public bool HasFixedUpdate { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasCollisionEnter { get; private init; }

    /// <summary>
    /// A number other than Fixed or Frame gets the LateUpdate answer, so a new phase needs its own
    /// arm here.
    /// </summary>
    public bool HasPhase(int phase) => phase switch
    {
        UpdatePhase.Fixed => HasFixedUpdate,
        UpdatePhase.Frame => HasUpdate,
        _ => HasLateUpdate,
    };

    public static LifecycleInfo For(Type type) => cache.GetOrAdd(type, static t => new LifecycleInfo
    {
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasCollisionEnter = Overrides(t, "OnCollisionEnter", typeof(Collision)),
    });

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // An inherited method reports the class that declared it, so one left as it is in
        // Behaviour counts as absent.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

internal static class UpdatePhase
{
    public const int Fixed = 0;
    public const int Frame = 1;
    public const int Late = 2;
}

namespace Haltrun.Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null through
/// <c>==</c>, <c>!=</c> and the bool conversion, so game code can test "is it still alive"
/// with a plain null check. Pattern matching (<c>is null</c>) bypasses this on purpose.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public int InstanceId { get; private set; }

    internal void AssignNewInstanceId() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    public virtual string Name { get; set; } = "";

    /// <summary>True once the engine has destroyed this object.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = !IsAlive(a), bDead = !IsAlive(b);
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => EngineRuntime.Current.Destroy(obj);

    /// <summary>Deep-clones an object tree; references inside the tree point at the clone.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var clone = Cloner.Clone(original, parent, false);
        clone.Transform.SetPositionAndRotation(position, rotation);
        return clone;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = Cloner.Clone(original.GameObject, parent, false);
        int index = original.GameObject.IndexOfComponent(original);
        return (T)clone.GetComponentAt(index);
    }

    /// <summary>Keeps a root object (and so its whole tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject
            ?? throw new ArgumentException("DontDestroyOnLoad takes a game object or a component.", nameof(obj));
        EngineRuntime.Current.Scenes.MarkPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>First component of type T on an object that is active in the hierarchy, in creation order.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => EngineRuntime.Current.FindFirst<T>(false);

    public static T? FindFirstObjectByType<T>(bool includeInactive) where T : class => EngineRuntime.Current.FindFirst<T>(includeInactive);

    /// <summary>Every component of type T on active objects, in creation order, into <paramref name="results"/>.</summary>
    public static int FindObjectsByType<T>(List<T> results, bool includeInactive = false) where T : class
        => EngineRuntime.Current.FindAll(results, includeInactive);
}

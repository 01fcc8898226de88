using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Base of scene components that exactly one object of the running game carries; other code
/// reaches it through <see cref="Instance"/>. The stored reference is static per
/// <typeparamref name="T"/> and outlives scenes, but a destroyed object reads as null, so after
/// a scene change the next access searches the new scene.
/// </summary>
/// <typeparam name="T">The derived component type itself.</typeparam>
public abstract class SingletonComponent<T> : Behaviour where T : Behaviour
{
    private static T? instance;

    /// <summary>
    /// The live instance, searched for among active objects while none is stored. May be null
    /// (after a warning, on every such access) when no active object carries a <typeparamref name="T"/>.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (instance == null) instance = EngineObject.FindFirstObjectByType<T>();
            if (instance == null)
                Debug.LogWarning(string.Format("[SingletonComponent] Returning null instance for component of type {0}.", typeof(T).Name));
            return instance!;
        }
    }

    /// <summary>True when a live instance is stored; never searches.</summary>
    public static bool Exists() => instance != null;

    /// <summary>
    /// Registers this object's <typeparamref name="T"/>. False, with a warning, when another live
    /// instance is registered; that one stays, and this object keeps running unregistered.
    /// </summary>
    protected bool SetInstance()
    {
        var own = GetComponent<T>();
        if (instance != null && instance != own)
        {
            Debug.LogWarning("[SingletonComponent] Instance already set for type " + typeof(T).Name);
            return false;
        }
        instance = own;
        return true;
    }

    /// <summary>Registers on creation; a derived class's own Awake replaces this unless it calls base.</summary>
    protected override void Awake()
    {
        SetInstance();
    }
}

/*
 * Gives each component type T one shared instance, registered in Awake or found in the scene on
 * first use.
 */
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    private static T? instance;

    /// <summary>
    /// Static fields outlive a runtime, so the cache is dropped whenever a new one is created;
    /// otherwise Instance could return an object from the previous runtime.
    /// </summary>
    static SingletonComponent() => EngineRuntime.RuntimeCreated += _ => instance = null;

    public static T Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<T>();
            if (instance == null) Debug.LogWarning($"[SingletonComponent] Returning null instance for component of type {typeof(T).Name}.");
            return instance!;
        }
    }

    /// <summary>
    /// Looks only at the cache and never searches, so it can be false while an unregistered
    /// component exists.
    /// </summary>
    public static bool Exists() => instance != null;

    protected bool SetInstance()
    {
        var own = GetComponent<T>();
        // Registering the same component again succeeds; only a different one is refused.
        if (instance != null && instance != own)
        {
            Debug.LogWarning("[SingletonComponent] Instance already set for type " + typeof(T).Name);
            return false;
        }
        instance = own;
        return true;
    }

    protected override void Awake() => SetInstance();
}

using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Base of data assets with one instance per type, loaded from the resources under the type's
/// name, or made with its field defaults when there is none (nothing is written to disk, so the
/// next process makes it again).
/// </summary>
/// <typeparam name="T">The derived asset type itself.</typeparam>
public abstract class SingletonScriptableObject<T> : ScriptableObject where T : ScriptableObject, new()
{
    private static T? instance;

    /// <summary>The asset, loaded or created on first use; never null after the call.</summary>
    public static T Instance
    {
        get
        {
            if (instance == null) GetInstance(typeof(T).Name);
            return instance!;
        }
    }

    /// <summary>Loads the asset under <paramref name="name"/>, or creates a default one, and stores it.</summary>
    public static void GetInstance(string name)
    {
        instance = Resources.Load<T>(name);
        if (instance != null) return;
        Debug.Log("Creating Resources/" + name + ".asset");
        instance = CreateInstance<T>();
    }
}

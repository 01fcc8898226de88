namespace Haltrun.Engine;

/// <summary>
/// Base of data assets: plain public fields and properties, loaded by <see cref="Resources"/>
/// or made in code with <see cref="CreateInstance{T}"/>. An asset belongs to the runtime it was
/// made in and reads as destroyed (equal to null) once that runtime ends, as a process's
/// assets end with the process.
/// </summary>
public abstract class ScriptableObject : EngineObject
{
    protected ScriptableObject()
    {
        EngineRuntime.CurrentOrNull?.Service<AssetRegistry>().Track(this);
    }

    /// <summary>A new asset with its field defaults; nothing is written to disk.</summary>
    public static T CreateInstance<T>() where T : ScriptableObject, new() => new T();

    public static ScriptableObject CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete ScriptableObject type.", nameof(type));
        return (ScriptableObject)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} could not be created.", nameof(type)));
    }
}

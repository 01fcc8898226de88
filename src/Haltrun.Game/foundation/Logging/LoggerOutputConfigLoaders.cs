namespace Velquen.FilteredLogger;

/// <summary>
/// The kinds of configuration loader the program offers. The logger makes one instance of each
/// when it is constructed, so register kinds before the first message is logged.
/// </summary>
public static class LoggerOutputConfigLoaders
{
    private static readonly List<Type> kinds = new();

    public static void Register<T>() where T : ILoggerOutputConfigLoader, new() => Register(typeof(T));

    public static void Register(Type loaderType)
    {
        ArgumentNullException.ThrowIfNull(loaderType);
        if (!typeof(ILoggerOutputConfigLoader).IsAssignableFrom(loaderType) || loaderType.IsAbstract || loaderType.IsInterface)
            throw new ArgumentException($"'{loaderType.FullName}' is not a concrete {nameof(ILoggerOutputConfigLoader)}.", nameof(loaderType));
        if (loaderType.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"Logger config loader '{loaderType.FullName}' needs a public parameterless constructor.", nameof(loaderType));
        lock (kinds)
        {
            if (!kinds.Contains(loaderType)) kinds.Add(loaderType);
        }
    }

    public static bool Unregister(Type loaderType)
    {
        lock (kinds) return kinds.Remove(loaderType);
    }

    public static IReadOnlyList<Type> Kinds
    {
        get { lock (kinds) return kinds.ToArray(); }
    }

    /// <summary>One new instance of every registered kind, in registration order.</summary>
    internal static List<ILoggerOutputConfigLoader> CreateAll()
    {
        Type[] snapshot;
        lock (kinds) snapshot = kinds.ToArray();
        var loaders = new List<ILoggerOutputConfigLoader>(snapshot.Length);
        foreach (var t in snapshot) loaders.Add((ILoggerOutputConfigLoader)Activator.CreateInstance(t)!);
        return loaders;
    }
}

using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// The publisher framework's service locator. Each engine runtime starts with the platform's own
/// services registered (<see cref="PlatformServices"/>); code may register or replace others.
/// </summary>
public static class Core
{
    private static readonly Dictionary<Type, object> services = new();
    private static EngineRuntime? owner;
    private static bool filling;

    /// <summary>The service registered for <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">Nothing is registered for <typeparamref name="T"/>.</exception>
    public static T GetService<T>() where T : class
        => TryGetService<T>(out var s) ? s : throw new InvalidOperationException($"Core :: GetService :: no service registered for {typeof(T).Name}");

    public static bool TryGetService<T>(out T service) where T : class
    {
        EnsureCurrent();
        if (services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null!;
        return false;
    }

    public static void RegisterService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        EnsureCurrent();
        services[typeof(T)] = service;
    }

    public static bool UnregisterService<T>() where T : class
    {
        EnsureCurrent();
        return services.Remove(typeof(T));
    }

    // A new runtime is a new process: its services are the platform's fresh ones.
    private static void EnsureCurrent()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (ReferenceEquals(owner, runtime) || filling) return;
        services.Clear();
        owner = runtime;
        filling = true;
        try { PlatformServices.RegisterDefaults(); }
        finally { filling = false; }
    }
}

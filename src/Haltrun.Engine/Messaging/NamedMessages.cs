using System.Reflection;

namespace Haltrun.Engine;

/// <summary>
/// Delivers a message by name to a scene object found by name: each behaviour on the first active
/// object of that name whose type has a method of that name, taking one text or nothing, is called
/// with the text. This is how native plug-ins answer (they know the receiving object's name and the
/// handler's name, nothing else). Call it on the main thread; a missing object or handler is logged
/// as a warning, as a dropped native message would be.
/// </summary>
public static class NamedMessages
{
    private static readonly Dictionary<(Type, string), MethodInfo?> handlers = new();

    /// <summary>Returns whether at least one handler received the message.</summary>
    public static bool Send(string objectName, string methodName, string? argument)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var target = GameObject.Find(objectName);
        if (target is null)
        {
            Debug.LogWarning($"NamedMessages :: Send :: no active object named \"{objectName}\" for {methodName}");
            return false;
        }
        bool delivered = false;
        for (int i = 0; i < target.components.Count; i++)
        {
            var component = target.components[i];
            if (component.IsDestroyed) continue;
            var method = HandlerOf(component.GetType(), methodName);
            if (method is null) continue;
            delivered = true;
            try { method.Invoke(component, method.GetParameters().Length == 0 ? null : new object?[] { argument }); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        }
        if (!delivered) Debug.LogWarning($"NamedMessages :: Send :: \"{objectName}\" has no handler {methodName}");
        return delivered;
    }

    private static MethodInfo? HandlerOf(Type type, string methodName)
    {
        lock (handlers)
        {
            if (handlers.TryGetValue((type, methodName), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != methodName) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) { found = m; break; }
                }
            }
            handlers[(type, methodName)] = found;
            return found;
        }
    }
}

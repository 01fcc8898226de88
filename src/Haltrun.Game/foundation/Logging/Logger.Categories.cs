using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Velquen.FilteredLogger;

// Category generation lives in the logger class itself: its frames, like the facade's, are
// skipped when looking for the caller, so a helper type here would be taken for the caller.
public sealed partial class Logger
{
    // Categories depend only on the calling method, so each method's are built once.
    private static readonly ConcurrentDictionary<MethodBase, string[]> categoriesByMethod = new();

    private string[] AppendCallerCategories(string[] existing)
    {
        var trace = new StackTrace(1, false);
        int count = trace.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var method = trace.GetFrame(i)?.GetMethod();
            var type = method?.DeclaringType;
            if (method is null || type is null) continue;
            string? fullName = type.FullName;
            if (fullName == logClassName || fullName == loggerClassName) continue;

            if (!categoriesByMethod.TryGetValue(method, out var generated))
            {
                generated = CategoriesOf(CallerName(type, method));
                categoriesByMethod.TryAdd(method, generated);
            }
            if (existing.Length == 0) return generated;
            var merged = new string[existing.Length + generated.Length];
            existing.CopyTo(merged, 0);
            generated.CopyTo(merged, existing.Length);
            return merged;
        }
        return existing;
    }

    /// <summary>"Namespace.Type.Method"; a generic type loses its arity suffix ("Cache`1" gives "Cache").</summary>
    internal static string CallerName(Type type, MethodBase method)
    {
        string typeName = type.Name;
        if (type.IsGenericType && typeName.Length >= 2) typeName = typeName[..^2];
        string name = typeName + "." + method.Name;
        return string.IsNullOrEmpty(type.Namespace) ? name : type.Namespace + "." + name;
    }

    /// <summary>Every prefix ending before a dot, then the whole name: "A.B.C" gives A, A.B, A.B.C.</summary>
    internal static string[] CategoriesOf(string name)
    {
        var result = new List<string>();
        for (int i = 0; i < name.Length; i++)
            if (name[i] == '.') result.Add(name[..i]);
        result.Add(name);
        return result.ToArray();
    }
}

using System.Runtime.CompilerServices;
using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// The stand-in for the phone's bridge to Java classes: a registry of simulated classes that the
/// simulated activity and plug-ins define, reached through <see cref="JavaClass"/> (static calls and
/// fields) and <see cref="JavaObject"/> (object creation, instance calls, handles). Arrays cross the
/// bridge as copies, as they do between the two runtimes. A new engine runtime starts an empty registry.
/// </summary>
public static class JavaBridge
{
    /// <summary>The class whose static field <see cref="CurrentActivityField"/> holds the app's activity.</summary>
    public const string PlayerClassName = "com.haltrun.player.GamePlayer";
    public const string CurrentActivityField = "currentActivity";
    public const string ActivityClassName = "com.haltrun.player.GameActivity";

    private static readonly Dictionary<string, JavaClassDefinition> classes = new(StringComparer.Ordinal);
    private static long nextHandle;
    private static int liveHandles;

    static JavaBridge() => DefinePlayer();

#pragma warning disable CA2255 // the platform stand-ins reset with each new runtime, as a new process would
    [ModuleInitializer]
    internal static void HookRuntimeStart() => EngineRuntime.RuntimeCreated += _ => ResetForNewProcess();
#pragma warning restore CA2255

    /// <summary>Handles created and not yet disposed.</summary>
    public static int LiveHandleCount => Volatile.Read(ref liveHandles);

    /// <summary>The definition of a simulated class, created empty on first use.</summary>
    public static JavaClassDefinition DefineClass(string className)
    {
        ValidateName(className);
        lock (classes)
        {
            if (!classes.TryGetValue(className, out var def))
            {
                def = new JavaClassDefinition(className);
                classes.Add(className, def);
            }
            return def;
        }
    }

    public static bool IsClassDefined(string className)
    {
        lock (classes) return classes.ContainsKey(className) || NativePlugins.Offers(className);
    }

    /// <summary>The app's activity class: simulated activities offer their methods on it.</summary>
    public static JavaClassDefinition Activity => DefineClass(ActivityClassName);

    /// <summary>Offers a method on the app's activity (what <c>Utilities.CallExternalAndroid</c> reaches).</summary>
    public static void OfferActivityMethod(string methodName, JavaMethod body) => Activity.Method(methodName, body);

    /// <summary>Back to a fresh process: only the player class and an activity that offers nothing.</summary>
    public static void ResetForNewProcess()
    {
        lock (classes)
        {
            classes.Clear();
            DefinePlayer();
            Volatile.Write(ref liveHandles, 0);
        }
    }

    internal static JavaClassDefinition FindClass(string className, string member)
    {
        ValidateName(className);
        lock (classes)
        {
            if (classes.TryGetValue(className, out var def)) return def;
            // The simulated native plug-ins define their classes on first use in each process.
            if (NativePlugins.TryDefine(className, out var plugin))
            {
                classes.Add(className, plugin);
                return plugin;
            }
        }
        throw new JavaBridgeException(className, member, "class not found: no simulated activity or plug-in defines it (real Java classes exist only on Android).");
    }

    internal static IntPtr OpenHandle()
    {
        Interlocked.Increment(ref liveHandles);
        return new IntPtr(Interlocked.Increment(ref nextHandle));
    }

    internal static void CloseHandle() => Interlocked.Decrement(ref liveHandles);

    private static void DefinePlayer()
    {
        var activityDef = new JavaClassDefinition(ActivityClassName);
        var player = new JavaClassDefinition(PlayerClassName);
        player.StaticField(CurrentActivityField, new JavaInstance(activityDef));
        classes[ActivityClassName] = activityDef;
        classes[PlayerClassName] = player;
    }

    private static void ValidateName(string className)
    {
        if (string.IsNullOrWhiteSpace(className)) throw new ArgumentException("A Java class name is needed.", nameof(className));
    }
}

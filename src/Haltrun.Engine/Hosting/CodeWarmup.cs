using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Haltrun.Engine;

/// <summary>
/// Compiles methods ahead of their first call, on a background thread. With tiered compilation
/// off (the desktop host), every method is compiled fully optimised at its first call, so the
/// first death, the first ragdoll fall and the clear each stalled the frame that reached them.
/// Started at launch, the warm-up is done while the lobby shows. Static constructors are not run
/// (compiling a method does not initialise its type), so nothing's start-up order changes.
/// </summary>
public sealed class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly Thread thread;
    private readonly IReadOnlyList<Type> types;

    private CodeWarmup(IReadOnlyList<Type> types)
    {
        this.types = types;
        thread = new Thread(Run) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Methods compiled so far.</summary>
    public int Prepared { get; private set; }

    /// <summary>Methods that could not be compiled ahead (left to their first call).</summary>
    public int Skipped { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Starts compiling every concrete method of the assemblies' non-generic types.</summary>
    public static CodeWarmup Start(params Assembly[] assemblies)
    {
        var warmup = new CodeWarmup(assemblies.SelectMany(Loadable).ToArray());
        warmup.thread.Start();
        return warmup;
    }

    /// <summary>Compiles the types' methods on the calling thread.</summary>
    public static CodeWarmup RunNow(IReadOnlyList<Type> types)
    {
        var warmup = new CodeWarmup(types);
        warmup.Run();
        return warmup;
    }

    /// <summary>Blocks until the warm-up has compiled everything (false on time-out).</summary>
    public bool Wait(TimeSpan timeout) => IsDone || thread.Join(timeout);

    private void Run()
    {
        long start = Stopwatch.GetTimestamp();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared)) Prepare(method);
            foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
        }
        Elapsed = Stopwatch.GetElapsedTime(start);
        IsDone = true;
    }

    private void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Prepared++;
        }
        catch (Exception)
        {
            // A method the runtime cannot compile out of context still compiles at its first call;
            // a warm-up must never take the game down.
            Skipped++;
        }
    }

    private static IEnumerable<Type> Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}

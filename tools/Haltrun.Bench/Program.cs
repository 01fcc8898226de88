/*
 * Runs the benchmark named by the first argument and passes it the remaining ones. Main finds the
 * benchmarks by reflection, so a new concrete IBenchmark in this assembly with a public
 * parameterless constructor is listed without registration.
 */
using System.Reflection;

namespace Haltrun.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        // No name prints the list and succeeds; an unknown name prints it and exits with 2.
        if (args.Length == 0 || benches.All(b => b.Name != args[0]))
        {
            Console.Error.WriteLine("usage: Haltrun.Bench NAME [args]");
            foreach (var b in benches) Console.Error.WriteLine($"  {b.Name,-12} {b.Description}");
            return args.Length == 0 ? 0 : 2;
        }
        if (!System.Runtime.GCSettings.IsServerGC && System.Diagnostics.Debugger.IsAttached)
            Console.Error.WriteLine("warning: a debugger is attached; figures will be off");
        var bench = benches.First(b => b.Name == args[0]);
        return bench.Run(args[1..]);
    }
}

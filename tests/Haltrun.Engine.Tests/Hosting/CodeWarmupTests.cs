/*
 * Checks that CodeWarmup compiles methods ahead of use without running type initialisers, first on
 * three hand-made types through RunNow and then on the whole engine assembly through Start and
 * Wait. The nested types stand for the cases it must tell apart: a static constructor, an abstract
 * method and an open generic.
 */
namespace Haltrun.Engine.Tests;

public class CodeWarmupTests
{
    /// <summary>
    /// The counter lives in a class of its own, because reading a static field of
    /// WithStaticConstructor would itself run the static constructor being watched.
    /// </summary>
    private static class Witness
    {
        public static int StaticConstructorRuns;
    }

    private sealed class WithStaticConstructor
    {
        private static readonly int Seed;

        static WithStaticConstructor()
        {
            Witness.StaticConstructorRuns++;
            Seed = 7;
        }

        public int Value(int x) => x + Seed;

        public static int Twice(int x) => 2 * x;
    }

    private abstract class Shape
    {
        public abstract float Area();

        public float Doubled() => 2 * Area();
    }

    private sealed class Holder<T>
    {
        public T? Item { get; set; }

        public static U Pass<U>(U u) => u;
    }

    [Fact]
    public void Compiles_concrete_methods_without_initialising_types()
    {
        var warmup = CodeWarmup.RunNow(new[] { typeof(WithStaticConstructor), typeof(Shape), typeof(Holder<>) });

        Assert.True(warmup.IsDone);
        Assert.Equal(0, warmup.Skipped);
        // Value, Twice and both constructors (the static one compiled, not run); Shape's Doubled
        // and constructor, not its abstract Area; nothing of the open generic Holder<>.
        Assert.Equal(6, warmup.Prepared);
        Assert.Equal(0, Witness.StaticConstructorRuns);
    }

    [Fact]
    public void Warms_the_engine_on_a_background_thread()
    {
        var warmup = CodeWarmup.Start(typeof(EngineRuntime).Assembly);

        // Wait returns false on a timeout, so a stuck background thread fails the test instead of
        // hanging it.
        Assert.True(warmup.Wait(TimeSpan.FromMinutes(2)));
        Assert.True(warmup.IsDone);
        Assert.True(warmup.Prepared > 500, $"only {warmup.Prepared} methods compiled");
        Assert.Equal(0, warmup.Skipped);
    }
}

using Haltrun.Engine;

namespace Haltrun.Engine.Tests;

public class RuntimeServiceTests
{
    private sealed class Probe : IEngineService
    {
        public static int Attached;
        public EngineRuntime? Runtime;
        public void Attach(EngineRuntime runtime)
        {
            Attached++;
            Runtime = runtime;
        }
    }

    /// <summary>A service that asks for itself while attaching, as one registering with its own facade would.</summary>
    private sealed class SelfAsking : IEngineService
    {
        public SelfAsking? SeenInAttach;
        public void Attach(EngineRuntime runtime) => SeenInAttach = runtime.Service<SelfAsking>();
    }

    [Fact]
    public void EachRuntimeKeepsItsOwnServicesWhicheverRanLast()
    {
        Probe.Attached = 0;
        var first = new HeadlessHost();
        var a = first.Runtime.Service<Probe>();
        Assert.Same(a, first.Runtime.Service<Probe>());
        Assert.Same(first.Runtime, a.Runtime);

        using var second = new HeadlessHost(); // replaces (and ends) the first runtime
        var b = second.Runtime.Service<Probe>();
        Assert.NotSame(a, b);
        Assert.Same(b, EngineRuntime.Current.Service<Probe>());
        // The ended runtime still answers with its own, and asking it does not steal the newer one's.
        Assert.Same(a, first.Runtime.Service<Probe>());
        Assert.Same(b, second.Runtime.Service<Probe>());
        first.Dispose(); // disposed late: the running runtime keeps its service
        Assert.Same(b, EngineRuntime.Current.Service<Probe>());
        Assert.Equal(2, Probe.Attached);

        using var third = new HeadlessHost();
        Assert.NotSame(b, third.Runtime.Service<Probe>());
        Assert.Equal(3, Probe.Attached);
    }

    [Fact]
    public void AServiceAskingForItselfWhileAttachingGetsItself()
    {
        using var host = new HeadlessHost();
        var s = host.Runtime.Service<SelfAsking>();
        Assert.Same(s, s.SeenInAttach);
        Assert.Same(s, host.Runtime.Service<SelfAsking>());
    }
}

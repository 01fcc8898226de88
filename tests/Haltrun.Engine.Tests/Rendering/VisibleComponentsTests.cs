/*
 * Builds a scene with one object hidden by its layer, one inactive and one destroyed, compares the
 * walk with the exact list expected, then repeats the walk under the thread's allocation counter.
 */
namespace Haltrun.Engine.Tests.Rendering;

/// <summary>The walk a host draws from: live, active objects on the camera's layers, in creation order.</summary>
public class VisibleComponentsTests
{
    private sealed class Mark : Behaviour { }

    [Fact]
    public void WalksTheComponentsOfVisibleObjectsInOrderWithoutAllocating()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var aMark = a.AddComponent<Mark>();
        var hidden = new GameObject("hidden") { Layer = 7 };
        hidden.AddComponent<Mark>();
        var off = new GameObject("off");
        off.AddComponent<Mark>();
        off.SetActive(false);
        var gone = new GameObject("gone");
        gone.AddComponent<Mark>();
        EngineObject.Destroy(gone);
        // Completes the destroy of "gone" before "b" is created.
        host.Step();
        var b = new GameObject("b");
        var bMark = b.AddComponent<Mark>();
        var child = new GameObject("child");
        child.Transform.SetParent(b.Transform);

        // Every bit is set except bit 7, so the mask drops only "hidden".
        var mask = new LayerMask(~(1 << 7));
        var seen = new List<Component>();
        foreach (var c in host.Runtime.VisibleComponents(mask)) seen.Add(c);
        Assert.Equal(new Component[] { a.Transform, aMark, b.Transform, bMark, child.Transform }, seen);

        int count = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            foreach (var c in host.Runtime.VisibleComponents(mask)) count++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 100 walks over 5 components make 500, which proves that the measured loop really visited
        // them.
        Assert.Equal(500, count);
    }
}

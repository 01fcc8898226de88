/*
 * Covers the life of engine objects: cloning, activation, scene changes, update order and the
 * direction of rotations. The tests create objects inside a HeadlessHost and step it where an
 * effect is due only at a frame boundary. Small behaviours such as Part, Spawner and Holder record
 * what happened to them, and the assertions compare those records. The rotation table needs no
 * host because it works on Quat alone.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests;

public class ObjectTests
{
    /// <summary>
    /// A plain class, not a component, so a clone needs its own copy of it, and the Transform
    /// inside that copy has to be remapped too.
    /// </summary>
    [Serializable]
    public sealed class Record
    {
        public float Speed = 1;
        public Transform? Target;
    }

    private sealed class Part : Behaviour
    {
        public Transform? Sibling;
        public GameObject? Outside;
        public Part[] Peers = Array.Empty<Part>();
        public Record Settings = new();
        public int AwakeCount;
        /// <summary>
        /// Read during Awake, so it shows whether the fields had already been filled in when the
        /// clone woke.
        /// </summary>
        public string? SiblingNameAtAwake;
        protected override void Awake()
        {
            AwakeCount++;
            SiblingNameAtAwake = Sibling?.Name;
        }
    }

    [Fact]
    public void InstantiateRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        using var host = new HeadlessHost();
        GameObject root = null!, outside = null!;
        host.Build(() =>
        {
            outside = new GameObject("outside");
            root = new GameObject("root");
            var a = new GameObject("a"); a.Transform.SetParent(root.Transform, false);
            var b = new GameObject("b"); b.Transform.SetParent(root.Transform, false);
            var pa = a.AddComponent<Part>();
            var pb = b.AddComponent<Part>();
            // Mixes references into the cloned tree, to itself and to an object outside it, so
            // that each sort can be checked after cloning.
            pa.Sibling = b.Transform; pa.Outside = outside; pa.Peers = new[] { pa, pb };
            pa.Settings.Target = b.Transform;
        });
        var clone = EngineObject.Instantiate(root);
        var ca = clone.Transform.Find("a")!.GetComponent<Part>()!;
        var cb = clone.Transform.Find("b")!.GetComponent<Part>()!;
        var oa = root.Transform.Find("a")!.GetComponent<Part>()!;
        Assert.Same(cb.Transform, ca.Sibling);
        Assert.Same(outside, ca.Outside);
        Assert.Same(ca, ca.Peers[0]);
        Assert.Same(cb, ca.Peers[1]);
        // The original's array must still point at the original, so remapping may not write into a
        // shared array.
        Assert.Same(oa, oa.Peers[0]);
        Assert.NotSame(oa.Settings, ca.Settings);
        Assert.Same(cb.Transform, ca.Settings.Target);
        // The original woke once, so the clone starts from the copied count of 1 and its own Awake
        // makes it 2.
        Assert.Equal(oa.AwakeCount + 1, ca.AwakeCount); // fields are copied, then the clone wakes once
        Assert.Equal("b", ca.SiblingNameAtAwake);
        Assert.NotEqual(oa.InstanceId, ca.InstanceId);
    }

    [Fact]
    public void InactiveObjectsWakeOnFirstActivationAndAreNotFound()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sleeper");
        // Deactivated before the component is added, so Awake has to wait for the first
        // SetActive(true).
        go.SetActive(false);
        var p = go.AddComponent<Part>();
        Assert.Equal(0, p.AwakeCount);
        Assert.Null(EngineObject.FindFirstObjectByType<Part>());
        Assert.Same(p, EngineObject.FindFirstObjectByType<Part>(includeInactive: true));
        go.SetActive(true);
        Assert.Equal(1, p.AwakeCount);
        Assert.Same(p, EngineObject.FindFirstObjectByType<Part>());
        Assert.Same(go, GameObject.Find("sleeper"));
    }

    [Fact]
    public void SceneLoadReplacesObjectsAtTheEndOfTheFrameAndKeepsPersistentOnes()
    {
        using var host = new HeadlessHost();
        GameObject? keeper = null;
        host.RegisterScene(0, "startup", () =>
        {
            keeper = new GameObject("keeper");
            EngineObject.DontDestroyOnLoad(keeper);
            new GameObject("startup-only");
        });
        host.RegisterScene(1, "level", () => new GameObject("level-object"));
        host.LoadScene(0);
        // Only queues the change: the old scene's objects can still be found until the step
        // completes. By contrast, host.LoadScene above has the scene in place when it returns.
        SceneManager.LoadScene(1);
        Assert.NotNull(host.Find("startup-only"));
        host.Step();
        Assert.Null(host.Find("startup-only"));
        Assert.NotNull(host.Find("level-object"));
        Assert.True(keeper != null);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.Equal(2, SceneManager.SceneCountInBuildSettings);
        // Only indexes 0 and 1 are registered. A bad index is refused at the call, not later when
        // the frame ends.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
    }

    [Fact]
    public void ObjectsCreatedDuringUpdateJoinTheNextPassInOrder()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Order = order;
        host.Step();
        Assert.Equal(new[] { "spawner" }, order);
        host.Step();
        // The children are created during the first pass but not updated in it. In the second
        // frame the spawner comes first again, then the children in the order they were created.
        Assert.Equal(new[] { "spawner", "spawner", "child0", "child1" }, order);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Order = null!;
        private bool spawned;
        protected override void Update()
        {
            Order.Add("spawner");
            if (spawned) return;
            spawned = true;
            // Order is set after AddComponent returns, which works because a new behaviour gets
            // its first Update in the next frame at the earliest.
            for (int i = 0; i < 2; i++)
                new GameObject("child" + i).AddComponent<Named>().Order = Order;
        }
    }

    private sealed class Named : Behaviour
    {
        public List<string> Order = null!;
        protected override void Update() => Order.Add(Name);
    }

    /// <summary>
    /// Each row is three Euler angles, a vector and the expected result. Yaw 90 turns +Z to +X, and
    /// pitch -90 turns +Z to +Y, so a positive pitch tips forward downwards.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 1, 0, 0, 1)]
    [InlineData(-90, 0, 0, 0, 0, 1, 0, 1, 0)]
    public void EulerAnglesRotateForwardTheEngineWay(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var r = Quat.Euler(ex, ey, ez).Rotate(new(vx, vy, vz));
        Assert.Equal(rx, r.X, 4); Assert.Equal(ry, r.Y, 4); Assert.Equal(rz, r.Z, 4);
    }

    [Fact]
    public void LookRotationFacesTheTargetAndKeepsUpUp()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("looker");
        go.Transform.LookAt(new System.Numerics.Vector3(-5, 0, 0));
        // Facing -X reads as a yaw of 270, not -90, which agrees with yaw 90 facing +X.
        Assert.Equal(270f, go.Transform.EulerAngles.Y, 3);
        Assert.Equal(1f, go.Transform.Up.Y, 4);
        Assert.Equal(-1f, go.Transform.Forward.X, 4);
    }
}

/// <summary>
/// Changes a clone's collections and checks that the original's stay as they were.
/// </summary>
public class CloneCollectionTests
{
    private sealed class Holder : Behaviour
    {
        public List<int> Numbers = new() { 1 };
        public float[] Values = { 1f };
        public Dictionary<string, int> Map = new() { ["a"] = 1 };
    }

    [Fact]
    public void ACloneNeverSharesListsArraysOrDictionariesWithItsOriginal()
    {
        using var host = new HeadlessHost();
        var original = new GameObject("holder").AddComponent<Holder>();
        // Given a component, Instantiate returns the matching component on the clone, so its
        // fields can be used directly.
        var clone = EngineObject.Instantiate(original);
        clone.Numbers.Add(2);
        clone.Values[0] = 5f;
        clone.Map["b"] = 2;
        Assert.Equal(new[] { 1 }, original.Numbers);
        Assert.Equal(1f, original.Values[0]);
        Assert.Single(original.Map);
        // The clone's list holds the copied 1 followed by its own 2, so the contents were copied
        // and not just replaced by an empty list.
        Assert.Equal(new[] { 1, 2 }, clone.Numbers);
    }
}

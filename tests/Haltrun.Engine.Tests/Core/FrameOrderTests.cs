/*
 * Steps a HeadlessHost frame by frame and checks the order of behaviour callbacks, coroutine
 * resumes and phase handlers, and that one failing callback does not stop the others. Recorder
 * writes each event to a list and Counter counts its calls, and the tests read these after
 * stepping. The ordering and failure tests use a frame time of 0.02 so that each frame holds one
 * fixed step and the expected results are exact. The last test checks transform and Euler angle
 * arithmetic without stepping.
 */
using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// Callbacks, coroutines and the test's phase handlers all append to the same list, so their
    /// relative order can be compared directly.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void Awake() => Events.Add("Awake");
        protected override void OnEnable() => Events.Add("OnEnable");
        protected override void Start() => Events.Add("Start");
        protected override void FixedUpdate() => Events.Add("FixedUpdate");
        protected override void Update() => Events.Add("Update");
        protected override void LateUpdate() => Events.Add("LateUpdate");
        protected override void OnDisable() => Events.Add("OnDisable");
        protected override void OnDestroy() => Events.Add("OnDestroy");

        /// <summary>
        /// The event is added after the yield, so it marks the moment the coroutine resumes.
        /// Starting it records nothing, and each wait adds one entry.
        /// </summary>
        public IEnumerator FixedWaiter()
        {
            while (true) { yield return Wait.FixedUpdate; Events.Add("AfterFixed"); }
        }

        public IEnumerator EndOfFrameWaiter()
        {
            while (true) { yield return Wait.EndOfFrame; Events.Add("EndOfFrame"); }
        }
    }

    /// <summary>Counts its updates; throws from the one phase it is told to.</summary>
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Null matches no phase, so a Counter does not throw unless a test sets this.
        /// </summary>
        public string? ThrowIn;
        public readonly Dictionary<string, int> Calls = new() { ["fixed"] = 0, ["update"] = 0, ["late"] = 0 };
        private void Count(string phase)
        {
            // Counted before the throw, so a failing call still shows in the totals and the
            // failing behaviours also reach 3.
            Calls[phase]++;
            if (phase == ThrowIn) throw new InvalidOperationException("bad " + phase);
        }
        protected override void FixedUpdate() => Count("fixed");
        protected override void Update() => Count("update");
        protected override void LateUpdate() => Count("late");
    }

    [Theory]
    [InlineData("fixed")]
    [InlineData("update")]
    [InlineData("late")]
    public void AFailingUpdateIsLoggedAndEveryOtherBehaviourStillRuns(string phase)
    {
        using var host = new HeadlessHost(frameTime: 0.02); // one fixed step a frame
        Counter first = null!, bad = null!, worse = null!, last = null!;
        host.Build(() =>
        {
            first = new GameObject("first").AddComponent<Counter>();
            bad = new GameObject("bad").AddComponent<Counter>();
            worse = new GameObject("worse").AddComponent<Counter>(); // two failing in a row
            last = new GameObject("last").AddComponent<Counter>();
        });
        // Set after Build and before the first step, so each of the three frames fails. With two
        // failures side by side, the loop has to recover and then fail again on the very next
        // behaviour.
        bad.ThrowIn = worse.ThrowIn = phase;
        host.Step(3);
        foreach (var c in new[] { first, bad, worse, last })
            Assert.Equal(new[] { 3, 3, 3 }, new[] { c.Calls["fixed"], c.Calls["update"], c.Calls["late"] });
        // One error is expected per failing call, three in three frames. The quoted 'bad' matches
        // the object's name, while "bad " plus the phase matches the exception text, so the log
        // entry must carry both.
        Assert.Equal(3, host.Log.Entries.Count(e => e.Type == LogType.Error && e.Message.Contains("'bad'") && e.Message.Contains("bad " + phase)));
        Assert.Equal(3, host.Log.Entries.Count(e => e.Type == LogType.Error && e.Message.Contains("'worse'")));
    }

    [Fact]
    public void OneFrameRunsInTheDocumentedOrder()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Recorder r = null!;
        host.Build(() => r = new GameObject("r").AddComponent<Recorder>());
        host.Runtime.AddPhaseHandler(FramePhase.Physics, () => r.Events.Add("Physics"));
        host.Runtime.AddPhaseHandler(FramePhase.Render, () => r.Events.Add("Render"));
        r.StartCoroutine(r.FixedWaiter());
        r.StartCoroutine(r.EndOfFrameWaiter());
        // Awake and OnEnable ran when Build ended, so they are dropped here. Start stays in the
        // expected list because it waits for the first frame.
        r.Events.Clear();
        host.Step();
        Assert.Equal(new[] { "Start", "FixedUpdate", "Physics", "AfterFixed", "Update", "LateUpdate", "Render", "EndOfFrame" }, r.Events);
    }

    [Fact]
    public void BuildScopeWakesAfterFieldsAreSetAndDestroyReadsAsNull()
    {
        using var host = new HeadlessHost();
        Recorder r = null!;
        host.Build(() =>
        {
            r = new GameObject("r").AddComponent<Recorder>();
            // Awake and OnEnable are held back until the build delegate returns, which gives the
            // caller time to set fields they depend on.
            Assert.Empty(r.Events);
        });
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Events);
        var go = r.GameObject;
        var events = r.Events;
        EngineObject.Destroy(go);
        // Destroy takes effect at the end of the frame, so the object still compares as live here.
        // After the step the overloaded == reports null for the object and its component, although
        // the variables still hold their references.
        Assert.True(go != null);
        host.Step();
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.Equal("OnDestroy", events[^1]);
        Assert.Equal("OnDisable", events[^2]);
    }

    [Fact]
    public void TransformEulerShortcutsAndHierarchy()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new(0, 0, 1);
        parent.Transform.EulerAngles = new(0, 90, 0);
        // A yaw of 90 degrees turns +Z to +X, so the child at local (0, 0, 1) lands at world (1,
        // 0, 0).
        var p = child.Transform.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        parent.Transform.LocalScale = new(2, 2, 2);
        Assert.Equal(2f, child.Transform.Position.X, 4);
        // Undoes both the scale and the rotation: world (2, 0, 0) goes back to local (0, 0, 1).
        var back = parent.Transform.InverseTransformPoint(child.Transform.Position);
        Assert.Equal(0f, back.X, 4);
        Assert.Equal(1f, back.Z, 4);
        var e = Quat.ToEuler(Quat.Euler(30, 200, 10));
        // The yaw must come back as 200, not as the equivalent -160.
        Assert.Equal(30f, e.X, 3); Assert.Equal(200f, e.Y, 3); Assert.Equal(10f, e.Z, 3);
    }
}

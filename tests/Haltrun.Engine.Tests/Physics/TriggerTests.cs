/*
 * Checks the enter, stay and exit events that trigger volumes give. Walk sets up a runner and a
 * volume, each with a ContactRecorder; StepTo places the runner and steps once, so each call gives
 * at most one round of events. Tests compare the recorded kinds, or whole entries of the form
 * step:kind:other, which makes both the order and the step of an event part of the check.
 */
using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic runner (capsule) and a trigger volume 2 m deep centred at z = 5.</summary>
    private sealed class Walk
    {
        public readonly CapsuleCollider Runner;
        public readonly Rigidbody Body;
        public readonly ContactRecorder RunnerLog;
        public readonly BoxCollider Volume;
        public readonly ContactRecorder VolumeLog;

        /// <summary>
        /// With runnerBody false neither object gets a Rigidbody, and the Body field then holds
        /// null in spite of its type.
        /// </summary>
        public Walk(HeadlessHost host, bool runnerBody = true)
        {
            CapsuleCollider runner = null!;
            BoxCollider volume = null!;
            // Both objects are made within one build scope; the locals carry them out, because
            // readonly fields can't be assigned inside a lambda.
            host.Build(() =>
            {
                runner = Capsule(new Vector3(0, 1, 0), 0.3f, 1.8f, name: "runner");
                volume = Box(new Vector3(0, 1, 5), new Vector3(4, 2, 2), trigger: true, name: "volume");
                // This calls the fixture's Body method: in a call, name lookup passes over the
                // field of the same name, as it can't be invoked.
                if (runnerBody) Body(runner, kinematic: true);
            });
            Runner = runner;
            Body = runner.GetComponent<Rigidbody>()!;
            Volume = volume;
            RunnerLog = runner.GameObject.AddComponent<ContactRecorder>();
            VolumeLog = volume.GameObject.AddComponent<ContactRecorder>();
        }

        /// <summary>Moves the runner to z, then runs one fixed step.</summary>
        public void StepTo(HeadlessHost host, float z)
        {
            Runner.Transform.Position = new Vector3(0, 1, z);
            host.Step();
        }
    }

    [Fact]
    public void KinematicBodyWalkedThroughAVolumeEntersStaysEveryStepAndExits()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var w = new Walk(host);
        // runner radius 0.3, volume z 4..6: touching from z 3.7 to 6.3
        foreach (var z in new[] { 2f, 3.5f, 3.8f, 4.5f, 5f, 5.5f, 6.2f, 6.4f, 8f }) w.StepTo(host, z);

        // Of the nine steps, 2 and 3.5 are before contact, 3.8 enters, the four up to 6.2 stay,
        // 6.4 exits and 8 adds nothing. At 6.2 the runner's back is still at 5.9, inside the
        // volume.
        var expected = new[] { "Enter", "Stay", "Stay", "Stay", "Stay", "Exit" };
        Assert.Equal(expected, w.RunnerLog.Kinds());
        Assert.Equal(expected, w.VolumeLog.Kinds());
        Assert.All(w.RunnerLog.Events, e => Assert.EndsWith(":volume", e));
        Assert.All(w.VolumeLog.Events, e => Assert.EndsWith(":runner", e));
        // enter in the step the runner arrived at 3.8 (third step), exit at 6.4 (eighth)
        Assert.StartsWith("3:Enter", w.VolumeLog.Events[0]);
        Assert.StartsWith("8:Exit", w.VolumeLog.Events[^1]);
    }

    [Theory]
    [InlineData("switch off")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void LeavingByAnyMeansInsideTheVolumeGivesAnExit(string how)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var w = new Walk(host);
        // Two steps at the same place give the Enter and one Stay before the runner leaves.
        w.StepTo(host, 5);
        w.StepTo(host, 5);
        switch (how)
        {
            case "switch off": w.Runner.Enabled = false; break;
            case "deactivate": w.Runner.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(w.Runner.GameObject); break;
        }
        host.Step();
        host.Step();

        if (how == "destroy")
        {
            // destruction happens at the end of the frame, after that frame's step saw it inside once more
            Assert.Equal(new[] { "Enter", "Stay", "Stay", "Exit" }, w.VolumeLog.Kinds());
            // By the time this exit is delivered the other side is gone, so the log holds a
            // placeholder instead of the runner's name.
            Assert.EndsWith(":(destroyed)", w.VolumeLog.Events[^1]);
        }
        else Assert.Equal(new[] { "Enter", "Stay", "Exit" }, w.VolumeLog.Kinds());
        // a runner switched back on inside enters again
        if (how != "destroy")
        {
            if (how == "switch off") w.Runner.Enabled = true; else w.Runner.GameObject.SetActive(true);
            host.Step();
            Assert.Equal("Enter", w.VolumeLog.Kinds()[^1]);
        }
    }

    [Fact]
    public void NoBodyOnEitherSideOrAnIgnoredLayerPairMeansNoEvents()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var w = new Walk(host, runnerBody: false);
        w.StepTo(host, 5);
        // Moves the runner outside before it gets a body, so that the checks below start without
        // an overlap.
        w.StepTo(host, 8);
        Assert.Empty(w.VolumeLog.Events);

        Body(w.Runner, kinematic: true);
        w.Runner.GameObject.Layer = Layers.Character;
        Engine.Physics.IgnoreLayerCollision(Layers.Character, Layers.Default);
        // Asked with the layers swapped: the ignore setting holds for the pair in either order.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(Layers.Default, Layers.Character));
        w.StepTo(host, 5);
        Assert.Empty(w.VolumeLog.Events);
        Engine.Physics.IgnoreLayerCollision(Layers.Character, Layers.Default, false);
        // The runner hasn't moved since the last step, so lifting the ignore alone has to bring
        // the Enter.
        w.StepTo(host, 5);
        Assert.Equal(new[] { "Enter" }, w.VolumeLog.Kinds());
    }

    [Fact]
    public void StepFromOneVolumeIntoTheNextExitsBeforeItEnters()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var w = new Walk(host);
        Box(new Vector3(0, 1, 7), new Vector3(4, 2, 2), trigger: true, name: "next");
        w.StepTo(host, 5);
        // The runner now spans z 7.2 to 7.8, clear of the first volume and inside the next.
        w.StepTo(host, 7.5f); // leaves volume (z 4..6) and enters next (6..8) in one step
        Assert.Equal(new[] { "2:Exit:volume", "2:Enter:next" }, w.RunnerLog.Events.Skip(1));
    }

    [Fact]
    public void HandlersMaySwitchOffOrDestroyCollidersDuringCallbacks()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var w = new Walk(host);
        // Stands where the runner will be put, so the volume meets both in one step.
        var second = Capsule(new Vector3(0, 1, 5), 0.3f, 1.8f, name: "second");
        Body(second, kinematic: true);
        w.VolumeLog.OnEnter = other =>
        {
            // the first enter kills both runners
            w.Runner.Enabled = false;
            EngineObject.Destroy(second.GameObject);
        };
        w.StepTo(host, 5);
        host.Step();
        host.Step();
        Assert.DoesNotContain(host.Log.Entries, e => e.Type == LogType.Error);
        var kinds = w.VolumeLog.Kinds();
        // Events found in a step are delivered even if an earlier handler has switched off or
        // destroyed their collider.
        Assert.Equal(2, kinds.Count(k => k == "Enter")); // both found in the same step, both delivered
        Assert.Equal(2, kinds.Count(k => k == "Exit"));
        // Both runners are out before the next step, so each Enter is followed directly by its
        // Exit.
        Assert.Equal(0, kinds.Count(k => k == "Stay"));
    }
}

/*
 * Drives a posed runner through a headless host and checks the joint transforms that result. A
 * test builds the runner through MakeRunner, sets Animator parameters, steps the host and then
 * reads parts by name, because a parameter change shows in the joints after a step. Run motion is
 * judged by hip angles, standing and death by rotations and positions, and the eyelids through the
 * rig component itself. The last tests cover who owns a joint: a disabled animator leaves it
 * alone, an enabled one takes it back.
 */
using System.Numerics;

namespace Haltrun.Engine.Tests.Animation;

public class ProceduralRigTests
{
    private static (GameObject Runner, Animator Animator) MakeRunner(HeadlessHost host)
    {
        // Both locals are filled inside the Build callback, so the return below relies on Build
        // having run it to the end.
        GameObject go = null!;
        Animator animator = null!;
        host.Build(() =>
        {
            go = new GameObject("runner");
            HumanoidModel.Build(go);
            animator = go.AddComponent<Animator>();
            animator.Controller = RunnerAnimator.CreateController();
            go.AddComponent<ProceduralRig>();
        });
        return (go, animator);
    }

    /// <summary>
    /// The null is suppressed here, so a misspelt or missing part fails at its first use in the
    /// test and not in this lookup.
    /// </summary>
    private static Transform Part(GameObject go, string name) => HumanoidModel.FindPart(go.Transform, name)!;

    /// <summary>Signed swing of a joint about X in degrees (positive: backwards).</summary>
    private static float Pitch(Transform joint)
    {
        // Turning the down vector by the joint's rotation and measuring it in the YZ plane gives
        // the angle. At rest it is (0, -1, 0) and reads 0; turned 30 degrees about X it is about
        // (0, -0.87, -0.5), and Atan2(0.5, 0.87) reads 30.
        var down = Vector3.Transform(-Vector3.UnitY, joint.LocalRotation);
        return MathF.Atan2(-down.Z, -down.Y) * 180f / MathF.PI;
    }

    [Fact]
    public void ModelCarriesEveryNamedPartAsARenderer()
    {
        using var host = new HeadlessHost();
        var (go, _) = MakeRunner(host);
        foreach (var name in HumanoidModel.PartNames)
            Assert.NotNull(Part(go, name).GetComponent<MeshRenderer>());
        // The eyes are searched through their children too, so an eye may carry its renderer on a
        // child object.
        Assert.Equal(2, new[] { HumanoidModel.EyeL, HumanoidModel.EyeR }.Count(n => Part(go, n).GetComponentInChildren<MeshRenderer>() is not null));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void RunSwingsLegsAgainstEachOtherWiderAndFasterWithSpeed(float speed)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var (go, animator) = MakeRunner(host);
        animator.SetFloat(RunnerAnimator.Stop, 1f);
        animator.SetFloat(RunnerAnimator.Speed, speed);
        // Half a second of running comes first so that the samples below are taken from the run
        // and not from the change out of standing.
        host.StepSeconds(0.5);

        float widest = 0f;
        int crossings = 0;
        float last = Pitch(Part(go, HumanoidModel.HipL));
        for (int i = 0; i < 100; i++) // two seconds
        {
            host.Step();
            float l = Pitch(Part(go, HumanoidModel.HipL));
            float r = Pitch(Part(go, HumanoidModel.HipR));
            // The hips must mirror one another in each sampled frame, to two decimals of a degree.
            Assert.Equal(-l, r, 2);
            widest = MathF.Max(widest, MathF.Abs(l));
            if (MathF.Sign(l) != MathF.Sign(last)) crossings++;
            last = l;
        }
        // The swing should peak at 45 degrees times speed: 11.5 to 14 at speed 0.3, 43 to 45.5 at
        // speed 1. The looser lower side allows for frames 0.02 s apart that step over the exact
        // peak.
        Assert.InRange(widest, 45f * speed - 2f, 45f * speed + 0.5f);
        // Strides per second grow with speed (1.2 at rest, 2.6 at full speed); two crossings each.
        float rate = 1.2f + 1.4f * speed;
        // Two seconds with two crossings per stride make the factor 4. Speed 0.3 gives 1.62 * 4 =
        // 6.48, so 5 to 7 pass; speed 1 gives 10.4, so 9 to 11 pass. The spare crossing on either
        // side covers where in the stride sampling begins.
        Assert.InRange(crossings, (int)(rate * 4) - 1, (int)(rate * 4) + 1);
    }

    [Fact]
    public void StopAnimationPicksFiveDifferentStandingPoses()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var (go, animator) = MakeRunner(host);
        var seen = new List<string>();
        for (int pose = 0; pose < RunnerAnimator.StandingPoseCount; pose++)
        {
            animator.SetInteger(RunnerAnimator.StopAnimation, pose);
            host.Step();
            var arms = Part(go, HumanoidModel.ShoulderL).LocalRotation;
            var legs = Part(go, HumanoidModel.HipL).LocalRotation;
            var hips = Part(go, HumanoidModel.Hips).LocalRotation;
            // These are quaternion components, not degrees. Rounding to one decimal keeps tiny
            // numeric noise from easily passing as a separate pose.
            seen.Add($"{arms.X:F1} {arms.Z:F1} {legs.X:F1} {hips.X:F1} {hips.Z:F1}");
        }
        Assert.Equal(RunnerAnimator.StandingPoseCount, seen.Distinct().Count());
    }

    [Fact]
    public void DeathFallsOntoTheBackAndAnAnimatorSwitchedOffLeavesTheLimbsAlone()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var (go, animator) = MakeRunner(host);
        animator.SetFloat(RunnerAnimator.Stop, 1f);
        animator.SetFloat(RunnerAnimator.Speed, 1f);
        host.StepSeconds(0.5);
        animator.SetTrigger(RunnerAnimator.Death);
        animator.SetFloat(RunnerAnimator.Stop, 0f);
        // Waits slightly longer than the death blend, so the checks see the finished fall and not
        // a mixed pose.
        host.StepSeconds(RunnerAnimator.DeathBlend + 0.1);

        var hips = Part(go, HumanoidModel.Hips);
        Assert.True(hips.Position.Y < 0.3f, $"hips at {hips.Position.Y}");
        // An up vector with Z below -0.9 lies within about 26 degrees of the negative Z axis.
        Assert.True(hips.Up.Z < -0.9f, $"lies on its back: up {hips.Up}");

        animator.Enabled = false;
        var arm = Part(go, HumanoidModel.ShoulderL);
        arm.LocalRotation = Quat.Euler(10, 20, 30);
        // The value is read back from the joint, so the later exact comparison is against what the
        // transform really holds.
        var held = arm.LocalRotation;
        host.Step(10);
        Assert.Equal(held, arm.LocalRotation);
    }

    [Fact]
    public void EyelidClosureShowsAndScalesTheLids()
    {
        using var host = new HeadlessHost();
        var (go, _) = MakeRunner(host);
        var rig = go.GetComponent<ProceduralRig>()!;
        var lid = Part(go, HumanoidModel.EyelidL);
        // The first step runs with the closure untouched and shows that an open eye hides its lid.
        host.Step();
        Assert.False(lid.GetComponent<MeshRenderer>()!.Enabled);
        rig.EyelidClosure = 1f;
        host.Step();
        Assert.True(lid.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(lid.LocalScale.Y > 1f);
    }

    /// <summary>
    /// These strings also select the branch in the test. If one is reworded here alone, the
    /// animator stays on in both cases and the second case is no longer tested.
    /// </summary>
    public static TheoryData<string> Interferences => new() { "moved while posed", "moved while the animator was off" };

    /// <summary>A held pose is not rewritten frame after frame; a joint someone else moved still gets it back.</summary>
    [Theory]
    [MemberData(nameof(Interferences))]
    public void AHeldPoseReturnsToJointsMovedFromOutside(string interference)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var (go, animator) = MakeRunner(host);
        animator.SetInteger(RunnerAnimator.StopAnimation, 1); // hands up: the same pose every frame
        host.Step(30);
        var arm = Part(go, HumanoidModel.ShoulderL);
        var hips = Part(go, HumanoidModel.Hips);
        var (armPosed, hipsPosed) = (arm.LocalRotation, hips.LocalPosition);
        // One further frame must leave the pose exactly equal. Without that, a later mismatch
        // could come from the pose moving by itself.
        host.Step();
        Assert.Equal((armPosed, hipsPosed), (arm.LocalRotation, hips.LocalPosition));

        if (interference == "moved while the animator was off") animator.Enabled = false;
        arm.LocalRotation = Quat.Euler(10, 20, 30);
        hips.LocalPosition = new Vector3(0, 0.2f, 0.1f);
        host.Step(3);
        // Changes nothing in the first case, where the animator was never off. In the second it
        // ends three frames of rest, and a single step must then restore both joints.
        animator.Enabled = true;
        host.Step();
        Assert.Equal(armPosed, arm.LocalRotation);
        Assert.Equal(hipsPosed, hips.LocalPosition);
    }
}

/*
 * Proves that eight animated, path-finding runners allocate no managed memory per frame once
 * warmed up. It builds them on a small navigation mesh, steps sixty frames so that first-use
 * allocations are over, then compares the thread's allocation counter before and after sixty more.
 */
using System.Numerics;

namespace Haltrun.Engine.Tests.Animation;

public class AnimationSteadyStateTests
{
    [Fact]
    public void RunningRunnersAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var animators = new List<Animator>();
        NavMesh.Build(new NavMeshBuildInput().AddFloor(-8, 0, 8, 120).AddBox(new Vector3(0, 0, 30), new Vector3(4, 1, 1)));
        host.Build(() =>
        {
            for (int i = 0; i < 8; i++)
            {
                var go = new GameObject("runner " + i);
                go.Transform.Position = new Vector3(-6 + i * 1.6f, 0, 2);
                HumanoidModel.Build(go);
                var a = go.AddComponent<Animator>();
                a.Controller = RunnerAnimator.CreateController();
                go.AddComponent<ProceduralRig>();
                go.AddComponent<NavMeshAgent>().Velocity = new Vector3(0, 0, 3);
                animators.Add(a);
            }
        });
        // One path is made before the measurement and passed to every call; a new one per call
        // would itself count as allocation.
        var path = new NavMeshPath();
        foreach (var a in animators) { a.SetFloat(RunnerAnimator.Stop, 1f); a.SetFloat(RunnerAnimator.Speed, 1f); }
        host.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60; f++)
        {
            // List's struct enumerator keeps this loop itself free of allocation.
            foreach (var a in animators)
            {
                a.SetFloat(RunnerAnimator.Speed, 0.5f + 0.5f * MathF.Sin(f * 0.1f));
                a.GetComponent<NavMeshAgent>()!.CalculatePath(new Vector3(0, 0, 110), path);
            }
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

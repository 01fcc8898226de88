/*
 * Gives the runner tests a headless scene and a runner that records what happens to it.
 * RunnerFixture builds the floor and a TestRunner through the factory, then initialises it with
 * delegates that write to shots and userCounts. TestRunner logs Die and GoalIn before passing them
 * on to the base class. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game.Tests.Runners;

/// <summary>A runner that counts what the base calls on it; initialised like a rival.</summary>
public sealed class TestRunner : CharacterComponent
{
    public int goalInCalls, steps;
    public readonly List<(Vector3 dir, bool detect, CharacterState stateAtCall)> dies = new();

    public void Initialize(Action<Vector3> gunShoot, Action userCount)
    {
        Initizlie(gunShoot, userCount);
        moveSystem.Initialize(animator, navMeshAgent, ChageState, () => steps++);
    }

    public override void Die(Vector3 dir, bool detect)
    {
        // Recorded before the base runs, so stateAtCall is the state on entry.
        dies.Add((dir, detect, state.Value));
        base.Die(dir, detect);
    }

    public override void GoalIn()
    {
        goalInCalls++;
        base.GoalIn();
    }
}

/// <summary>A headless scene with a floor and one runner from the factory.</summary>
public sealed class RunnerFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public readonly List<Vector3> shots = new();
    public int userCounts;

    public Action<Vector3> GunShoot => p => shots.Add(p);
    public Action UserCount => () => userCounts++;

    public static GameObject Floor()
    {
        var floor = new GameObject("Floor");
        // Half the height of 1 below zero, which puts the walking surface at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return floor;
    }

    public TestRunner Runner(RunnerOptions? options = null, Vector3? at = null, Quaternion? rotation = null)
    {
        TestRunner runner = null!;
        Host.Build(() =>
        {
            // Each call adds another floor, in the same place.
            Floor();
            runner = RunnerFactory.CreateRival<TestRunner>(at ?? Vector3.Zero, rotation ?? Quaternion.Identity, options);
        });
        runner.Initialize(GunShoot, UserCount);
        return runner;
    }

    /// <summary>Bodies of the runner's ragdoll.</summary>
    public static List<Rigidbody> Ragdoll(CharacterComponent runner)
    {
        var list = new List<Rigidbody>();
        // Searches below ragdollParent only, so a body elsewhere on the runner is left out.
        runner.GetComponent<CharacterDeath>()!.ragdollParent.GetComponentsInChildren(list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}

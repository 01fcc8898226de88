/*
 * Tests how a rival turns the watcher's calls into runs: Cycle takes a run length, waits the
 * pattern's interval, moves at its speed for the run length plus the extra stop time, then stops
 * and advances to the next pattern. Rival builds the floor, the finish line and the character,
 * sets its layers and patterns, and calls Initialize. Most tests then call Cycle themselves and
 * step a fixed number of frames before reading state, speed and pattenCount, while one lets a real
 * watcher make the call.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Game.Tests.Watcher;
using R3;

namespace Haltrun.Game.Tests.Rivals;

public class RivalTests
{
    /// <summary>
    /// Fifty frames make a second, so 25 steps are 0.5 s and 100 steps are 2 s. Every frame count
    /// below rests on this.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// Gives both ends of each range the same value, so the draw is fixed and the timing can be
    /// foretold.
    /// </summary>
    private static CharacterController.Patten Patten(float interval, float speed, float stopTime)
        => new()
        {
            intervalMinMax = new Vector2(interval, interval),
            speedMinMax = new Vector2(speed, speed),
            stopTimeMinMax = new Vector2(stopTime, stopTime),
        };

    /// <summary>A rival on an open floor facing a finish line at z = 30; an optional wall just ahead.</summary>
    private static CharacterController Rival(HeadlessHost host, bool wallAhead = false, params CharacterController.Patten[] pattens)
    {
        // The layer is registered only when it is missing, since an earlier test may already have
        // added it.
        int goal = Layers.NameToLayer("Goal") is var g && g >= 0 ? g : Layers.Register("Goal");
        var nav = new NavMeshBuildInput().AddFloor(-10f, -5f, 10f, 40f);
        // The same box as the wall's collider below: this one bends the path, the other is what
        // the rival detects. Change both together.
        if (wallAhead) nav.AddBox(new Vector3(0f, 0.5f, 1f), new Vector3(2f, 1f, 0.5f));
        NavMesh.Build(nav);
        CharacterController rival = null!;
        host.Build(() =>
        {
            var line = new GameObject("FinishLine") { Layer = goal };
            line.Transform.Position = new Vector3(0f, 0.5f, 30f);
            var box = line.AddComponent<BoxCollider>();
            // A depth of 1 around z = 30 puts the near face at 29.5, the point the first test
            // expects to be hit.
            box.Size = new Vector3(20f, 2f, 1f);
            box.IsTrigger = true;

            if (wallAhead)
            {
                var wall = new GameObject("Wall") { Layer = Layers.Obstacle };
                wall.Transform.Position = new Vector3(0f, 0.5f, 1f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 0.5f);
            }

            var go = new GameObject("Rival") { Tag = "Character" };
            go.Transform.Position = new Vector3(0f, 0.5f, 0f);
            go.AddComponent<CapsuleCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            go.AddComponent<RunnerOutline>();
            go.AddComponent<Animator>().Controller = RunnerAnimator.CreateController();
            go.AddComponent<NavMeshAgent>();
            go.AddComponent<CharacterDeath>();
            rival = go.AddComponent<CharacterController>();
            rival.goalInLayer = LayerMask.FromLayer(goal);
            rival.obstacleLayer = LayerMask.FromLayer(Layers.Obstacle);
            rival.pattens = pattens;
        });
        // Comes after the layers are set, because Initialize looks for the finish line on
        // goalInLayer.
        rival.Initialize(_ => { }, () => { });
        return rival;
    }

    [Fact]
    public void Initialize_FindsTheFinishLineAhead_AndTurnsTheAgentsOwnTurningOff()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var rival = Rival(host, false, Patten(0f, 1f, 0f));
        Assert.Equal(29.5f, rival.hit.Point.Z, 3);
        Assert.False(rival.navMeshAgent.UpdateRotation);
        Assert.Equal(Layers.Character, rival.GameObject.Layer);
    }

    [Fact]
    public void ZeroInterval_RunsTheMomentTheWatcherCalls()
    {
        using var rig = new WatcherRig(WatcherRig.Pattern(0.6f, WatcherRig.Step(true, interval: 3f)));
        var rival = Rival(rig.Host, false, Patten(0f, 1.5f, 0f));
        rig.Detector.Initialize(rival.Cycle);
        // No frame is stepped after Initialize, so the watcher's call and the start of the run
        // both happen inside it.
        Assert.Equal(CharacterState.Move, rival.state.Value);
        // The watcher's 3 s interval plus an extra stop time of 0.
        Assert.Equal(3f, rival.movingDuration);
        Assert.Equal(1.5f, rival.speed);
    }

    [Theory]
    // interval, extra stop time, watcher's run length, frames until moving, frames until stopped
    [InlineData(0f, -1f, 3f, 0, 100)]   // a 3 s run cut to 2 s
    [InlineData(0f, 0.5f, 3f, 0, 175)]  // runs on into the watcher's turn
    [InlineData(0.5f, 0f, 1f, 25, 75)]  // waits, then runs the full length
    [InlineData(0f, -2f, 1f, 0, 1)]     // a run of zero or less stops at the next frame
    public void RunLength_IsTheWatchersPlusTheExtra(float interval, float stopTime, float runLength, int startFrame, int stopFrame)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var rival = Rival(host, false, Patten(interval, 1f, stopTime));
        var changes = new List<(CharacterState state, int frame)>();
        int frame = 0;
        // Subscribing hands over the current state at once, which gives the first expected entry,
        // Stop at frame 0.
        using var _ = rival.state.Subscribe(s => changes.Add((s, frame)));
        rival.Cycle(runLength, 0f);
        // 300 frames are 6 s, longer than every case, so an unwanted later change would be
        // recorded too.
        while (frame < 300)
        {
            frame++;
            host.Step();
        }
        // Worked through at 0.02 s a frame: 3 - 1 = 2 s is 100 frames and 3 + 0.5 = 3.5 s is 175.
        // A 0.5 s wait is 25 frames, and the 1 s run after it ends at 75.
        Assert.Equal(new[] { (CharacterState.Stop, 0), (CharacterState.Move, startFrame), (CharacterState.Stop, stopFrame) }, changes);
        Assert.Equal(0, rival.pattenCount); // one pattern: back to 0
    }

    [Fact]
    public void Patterns_AreUsedInOrderAndRepeated()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var rival = Rival(host, false, Patten(0f, 1f, 0f), Patten(0f, 2f, 0f), Patten(0f, 3f, 0f));
        var speeds = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rival.Cycle(0.1f, 0f);
            // With a zero interval the run starts inside Cycle, so the new speed can be read
            // before any step.
            speeds.Add(rival.speed);
            // The 0.1 s run needs 5 frames. Ten let it end, so the cycles never overlap.
            host.Step(10);
            Assert.Equal(CharacterState.Stop, rival.state.Value);
        }
        Assert.Equal(new[] { 1f, 2f, 3f, 1f, 2f, 3f }, speeds);
        Assert.Equal(0, rival.pattenCount);
    }

    // Cycle runs are reused objects: one cut off mid-wait must come back whole, with its delay and its stop.
    [Fact]
    public void ACycleCutOffMidWait_IsFollowedByAWholeCycle()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var rival = Rival(host, false, Patten(0.2f, 1f, 0f), Patten(0.2f, 2f, 0f));
        rival.Cycle(1f, 0f);
        var cut = rival.CharacterMoveCoroutine!.Value;
        host.Step(15); // running
        Assert.Equal(CharacterState.Move, rival.state.Value);
        // The cut run never reaches its own ending, so the state has to be stopped by hand below
        // and the pattern count stays where it was.
        rival.StopCoroutine(cut);
        rival.Stop();

        rival.Cycle(0.5f, 0f);
        // The new run needs a handle of its own, or the old one could report on or stop a run it
        // did not start.
        Assert.NotEqual(cut, rival.CharacterMoveCoroutine!.Value);
        host.Step(5); // 0.1 s: still in its delay
        Assert.Equal(CharacterState.Stop, rival.state.Value);
        host.Step(10); // 0.3 s: running on the pattern the cut cycle never finished
        Assert.Equal(CharacterState.Move, rival.state.Value);
        Assert.Equal(1f, rival.speed);
        host.Step(30); // 0.9 s: stopped after 0.5 s of running, next pattern
        Assert.Equal(CharacterState.Stop, rival.state.Value);
        Assert.Equal(1, rival.pattenCount);
        Assert.True(cut.IsDone);
    }

    [Fact]
    public void DrawsIncludeBothEnds()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var rival = Rival(host, false, new CharacterController.Patten
        {
            intervalMinMax = Vector2.Zero,
            speedMinMax = new Vector2(0.8f, 1.2f),
            stopTimeMinMax = Vector2.Zero,
        });
        var seen = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            // A run of zero length stops at the next frame, so each round draws once and has ended
            // before the next.
            rival.Cycle(0f, 0f);
            seen.Add(rival.speed);
            host.Step();
        }
        Assert.All(seen, s => Assert.InRange(s, 0.8f, 1.2f));
        // The range is 0.4 wide, so a spread above 0.3 shows that the draws vary over most of it.
        Assert.True(seen.Max() - seen.Min() > 0.3f);
    }

    [Fact]
    public void NothingAhead_SteersStraightUpTheField()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        // The extra 5 s keep the rival running through all the steps of the test.
        var rival = Rival(host, false, Patten(0f, 1.3f, 5f));
        rival.Cycle(1f, 0f);
        host.Step(3);
        // The direction is flat: its Y is the way up the field, the world's Z.
        Assert.Equal(new Vector3(0f, 1f, 0f), rival.direction);
        // The move system gets the direction times the speed, here 1 x 1.3.
        Assert.Equal(new Vector2(0f, 1.3f), rival.moveSystem.direction);
    }

    [Fact]
    public void ObstacleAhead_SteersAlongThePathToTheFinish()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var rival = Rival(host, true, Patten(0f, 1f, 5f));
        rival.Cycle(1f, 0f);
        host.Step();
        // The wall stands centred in front of the rival, so the way round it must lead to one
        // side.
        Assert.NotEqual(0f, rival.direction.X);
        Assert.True(rival.direction.Y > 0f);
        // Towards the path's second corner, the first being the rival's own place.
        Assert.True(rival.path.CornerCount >= 2);
        var towards = Vector2.Normalize((rival.path.Corners[1] - rival.path.Corners[0]).XZ());
        // A dot product above 0.99 between unit vectors allows about 8 degrees of difference.
        Assert.True(Vector2.Dot(towards, Vector2.Normalize(new Vector2(rival.direction.X, rival.direction.Y))) > 0.99f);
        Assert.Equal(new Vector2(rival.direction.X, rival.direction.Y), rival.moveSystem.direction);
    }

    [Theory]
    [InlineData(CharacterState.Death)]
    [InlineData(CharacterState.GoalIn)]
    public void DeadOrFinished_IgnoresCycle(CharacterState final)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var rival = Rival(host, false, Patten(0f, 1f, 0f));
        rival.ChageState(final);
        rival.Cycle(2f, 0f);
        host.Step(5);
        Assert.Equal(final, rival.state.Value);
        // Cycle must return before it starts a coroutine or sets a duration, not merely leave the
        // state alone.
        Assert.Null(rival.CharacterMoveCoroutine);
        Assert.Equal(0f, rival.movingDuration);
    }

    [Fact]
    public void GoalIn_StopsTheLatestCycle()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var rival = Rival(host, false, Patten(0.5f, 1f, 0f), Patten(0f, 1f, 0f));
        rival.Cycle(2f, 0f);
        var routine = rival.CharacterMoveCoroutine!.Value;
        // Only 0.1 s of the 0.5 s delay has passed, so the goal is reached while the cycle is
        // still waiting.
        host.Step(5);
        rival.ChageState(CharacterState.GoalIn);
        Assert.True(routine.IsDone);
        // 4 s, beyond the 0.5 + 2 = 2.5 s of the cycle. Had it lived on, it would have changed the
        // state and advanced the pattern.
        host.Step(200);
        Assert.Equal(CharacterState.GoalIn, rival.state.Value);
        Assert.Equal(0, rival.pattenCount);
    }

    [Fact]
    public void OverlappingCycles_BothStopAndBothAdvance()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var rival = Rival(host, false, Patten(0.5f, 1f, 0f), Patten(0.5f, 2f, 0f), Patten(0.5f, 3f, 0f));
        rival.Cycle(1f, 0f);
        // Kept now, because the property holds only the latest cycle once Cycle is called again.
        var first = rival.CharacterMoveCoroutine!.Value;
        host.Step(10); // the first is still waiting its delay
        rival.Cycle(1f, 0f);
        var second = rival.CharacterMoveCoroutine!.Value;
        Assert.NotEqual(first, second);

        // Each cycle lasts 0.5 + 1 = 1.5 s, or 75 frames. The first ends at frame 75 and the
        // second, begun at frame 10, at 85. This step reaches frame 80, the next one 90.
        host.Step(70); // 1.6 s: the first has run 1 s and stopped
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        Assert.Equal(1, rival.pattenCount);

        host.Step(10);
        Assert.True(second.IsDone);
        Assert.Equal(2, rival.pattenCount);
        Assert.Equal(CharacterState.Stop, rival.state.Value);
    }
}

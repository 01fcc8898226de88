/*
 * Checks how NavMeshAgent carries its object over a built walkable area when the game only sets a
 * velocity or warps it. Each test opens a HeadlessHost, builds the static NavMesh from
 * NavFixtures, creates the agent through MakeAgent, then steps or warps and reads the transform.
 * Distances are measured to the true obstacle outline, so an agent that keeps clear shows at least
 * its radius there.
 */
using System.Numerics;

namespace Haltrun.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private static NavMeshAgent MakeAgent(HeadlessHost host, Vector3 at)
    {
        NavMeshAgent agent = null!;
        // The callback has to run before Build returns, because agent holds null until then and is
        // returned right after.
        host.Build(() =>
        {
            var go = new GameObject("runner");
            go.Transform.Position = at;
            agent = go.AddComponent<NavMeshAgent>();
        });
        return agent;
    }

    public static TheoryData<string, NavObstacle, Vector3, Vector3, int> Pushes => new()
    {
        // name, obstacle, start, velocity, axis that must keep changing (0 = x, 2 = z)
        { "into a wall at a slant", NavFixtures.Wall, new Vector3(8, 0, 17), new Vector3(1, 0, 4), 0 },
        { "into a turned wall", NavObstacle.Box(new Vector3(8, 0, 20), new Vector3(10, 1, 1), 20f), new Vector3(8, 0, 16), new Vector3(0, 0, 4), 0 },
        { "into a post off centre", NavObstacle.Circle(new Vector3(8, 0, 20), 2f), new Vector3(8.3f, 0, 15), new Vector3(0, 0, 5), 2 },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void AgentPushedIntoAnObstacleNeverEntersItAndSlidesAlong(string name, NavObstacle obstacle, Vector3 start, Vector3 velocity, int slideAxis)
    {
        using var host = new HeadlessHost();
        var input = NavFixtures.WallLevel(obstacle);
        NavMesh.Build(input);
        var agent = MakeAgent(host, start);
        agent.Velocity = velocity;

        float minClearance = float.MaxValue;
        for (int frame = 0; frame < 120; frame++)
        {
            host.Step();
            var p = agent.Transform.Position;
            // Taking the minimum over all 120 frames catches a brief dip into the obstacle that
            // the final position would hide.
            minClearance = MathF.Min(minClearance, NavFixtures.DistanceTo(obstacle, p.XZ()));
            Assert.Equal(start.Y, p.Y);
        }
        Assert.True(minClearance >= agent.Radius - 1e-3f, $"{name}: came within {minClearance}");
        var moved = agent.Transform.Position - start;
        float along = slideAxis == 0 ? moved.X : moved.Z;
        Assert.True(MathF.Abs(along) > 1f, $"{name}: slid only {moved}");
    }

    [Fact]
    public void AgentStaysTheRadiusInsideTheFloorEdge()
    {
        using var host = new HeadlessHost();
        NavMesh.Build(NavFixtures.WallLevel(NavFixtures.Wall));
        var agent = MakeAgent(host, new Vector3(2, 0, 5));
        // The floor starts at x 0, so a centre kept one radius (0.5) inside stops at x 0.5, while
        // the z part of the velocity must carry on.
        agent.Velocity = new Vector3(-6, 0, 1);
        host.Step(60);
        var p = agent.Transform.Position;
        Assert.InRange(p.X, 0.5f - 1e-3f, 0.5f + 0.01f);
        Assert.True(p.Z > 5.9f, $"slides along the edge: {p}");
    }

    [Fact]
    public void AgentMovesByVelocityTimesScaledTimeAndStopsWhenSwitchedOff()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        NavMesh.Build(NavFixtures.WallLevel(NavFixtures.Wall));
        var agent = MakeAgent(host, new Vector3(8, 0, 2));
        agent.Velocity = new Vector3(0, 0, 2);
        // 50 steps of 0.02 s make 1 s, so z goes from 2 to 4; at half time scale the same number
        // of steps adds only 1, giving 5.
        host.Step(50);
        Assert.Equal(4f, agent.Transform.Position.Z, 3);

        Time.TimeScale = 0.5f;
        host.Step(50);
        Assert.Equal(5f, agent.Transform.Position.Z, 3);

        agent.Enabled = false;
        var before = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(before, agent.Transform.Position);
    }

    [Fact]
    public void OwnTurningFacesTheVelocityOnlyWhenOn()
    {
        using var host = new HeadlessHost();
        NavMesh.Build(NavFixtures.WallLevel(NavFixtures.Wall));
        var agent = MakeAgent(host, new Vector3(8, 0, 5));
        agent.Velocity = new Vector3(1, 0, 0);
        host.Step(30);
        // Yaw 0 faces +Z, so a velocity along +X settles at 90 degrees; the later +Z velocity
        // would bring it back to 0 if turning were still on.
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);

        agent.UpdateRotation = false;
        agent.Velocity = new Vector3(0, 0, 1);
        host.Step(30);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void WarpIntoAnObstacleLandsClearAndPathStartsThere()
    {
        using var host = new HeadlessHost();
        NavMesh.Build(NavFixtures.WallLevel(NavFixtures.Wall));
        var agent = MakeAgent(host, new Vector3(8, 0, 5));
        // The wall spans z 19.5 to 20.5 and its grown faces lie at 19 and 21, so the near side is
        // closer to 19.8. Landing there leaves the wall between agent and target, hence at least
        // three corners below.
        agent.Warp(new Vector3(8, 0, 19.8f));
        var p = agent.Transform.Position;
        Assert.True(NavFixtures.DistanceTo(NavFixtures.Wall, p.XZ()) >= agent.Radius - 1e-3f, $"warped to {p}");

        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(new Vector3(8, 0, 30), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 3);
    }
}

using System.Numerics;
using Haltrun.Game;

namespace Haltrun.Game.Tests;

public class BotPlanningTests
{
    private static LevelData Corridor(params BoxData[] walls)
    {
        var level = LevelLoader.Parse("""
        { "startZ": 4, "finishZ": 60, "field": { "width": 12, "length": 70 }, "guns": [ { "z": 68 } ],
          "watcher": { "z": 66, "intervalInfos": [ { } ], "patterns": [ { "interval": 3 } ] } }
        """, "corridor.json");
        level.Walls.AddRange(walls);
        return level;
    }

    [Fact]
    public void TheWayAroundAWallGoesThroughItsGap()
    {
        // A wall across the field from the left edge to x = 3 leaves a gap on the right.
        var level = Corridor(new BoxData { X = -1.5f, Z = 30, Width = 9, Depth = 1 });
        var planner = new FieldPlanner(level, 0.7f);
        // The runner's body (radius 0.45) must never overlap the wall (x from -6 to 3, z from 29.5 to 30.5).
        static bool Touches(Vector2 q) => q.X < 3 + 0.45f && q.Y > 29.5f - 0.45f && q.Y < 30.5f + 0.45f;
        var p = new Vector2(-3, 26);
        for (int i = 0; i < 200 && p.Y < 61; i++)
        {
            var w = planner.Waypoint(p, 1.5f);
            p += Vector2.Normalize(w - p) * 0.25f;
            Assert.False(Touches(p), $"ran into the wall at {p}");
        }
        Assert.True(p.Y >= 60, $"did not reach the finish, stopped at {p}");
    }

    [Fact]
    public void DeathZonesAreBlockedAndGoldOffTheWayCostsMore()
    {
        var level = Corridor();
        level.DeathZones.Add(new DeathZoneData { X = 0, Z = 20, Width = 4, Length = 4 });
        var planner = new FieldPlanner(level, 0.5f);
        Assert.True(planner.IsBlocked(new Vector2(0, 20)));
        Assert.False(planner.SegmentFree(new Vector2(0, 15), new Vector2(0, 25)));
        Assert.True(planner.CostAt(new Vector2(0, 10)) > planner.CostAt(new Vector2(0, 30)));
    }

    [Fact]
    public void TheWatcherTimelineFollowsGoPhasesAndReturnTurns()
    {
        var t = new WatcherTimeline(new[] { 4f, 2f }, returnDuration: 0.5f);
        Assert.Equal(0, t.RunTimeLeft(0, 0.3));
        t.Start(10, patternCount: 0);
        Assert.Equal(14, t.NextTurn, 6);
        Assert.Equal(3.7, t.RunTimeLeft(10, 0.3), 6);
        t.Observe(14, coneOn: true, patternCount: 0);
        Assert.Equal(0, t.RunTimeLeft(15, 0.3));
        // The cone goes off when the return turn starts; pattern 1's go phase follows it.
        t.Observe(17, coneOn: false, patternCount: 0);
        Assert.Equal(17 + 0.5 + 2, t.NextTurn, 6);
        t.Observe(18, coneOn: false, patternCount: 1);
        Assert.Equal(17 + 0.5 + 2, t.NextTurn, 6);
    }

    [Fact]
    public void APendulumWeightIsForecastAlongItsSwing()
    {
        // Swinging about z from -90 to +90 degrees: at phase 0 it stands at `end`, after pi/speed at `start`.
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var p = new PendulumForecast(new Vector3(0, 6, 20), start, end, 2f, new Vector3(0, -5, 0), 0.8f);
        var bottom = p.BobAt(MathF.PI / 4); // half way: hanging straight down
        Assert.Equal(0, bottom.X, 3);
        Assert.Equal(1, bottom.Y, 3);
        Assert.True(p.Hits(new Vector2(0, 20), MathF.PI / 4, 0.45f, 2.1f));
        Assert.False(p.Hits(new Vector2(0, 20), 0, 0.45f, 2.1f)); // at the top of its swing
        Assert.True(p.Sweeps(new Vector2(0.5f, 20), 0.45f, 2.1f));
        Assert.False(p.Sweeps(new Vector2(0, 23), 0.45f, 2.1f));
    }

    [Fact]
    public void TheSampledSwingAnswersAsTheForecastEverywhere()
    {
        // Points near and far, on both sides of the swing and along its edge: the cached samples
        // and the early box rejection must give the forecast's answer at every one.
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3);
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 3);
        var p = new PendulumForecast(new Vector3(1, 6, 20), start, end, 1.7f, new Vector3(0, -5, 0), 0.8f);
        var swing = new PendulumSwing(p);
        int reached = 0;
        for (float x = -8; x <= 10; x += 0.05f)
            for (float z = 17.5f; z <= 22.5f; z += 0.05f)
            {
                var at = new Vector2(x, z);
                bool expected = p.Sweeps(at, 0.45f, 2.1f);
                Assert.Equal(expected, swing.Sweeps(at, 0.45f, 2.1f));
                if (expected) reached++;
            }
        Assert.True(reached > 0);
        // A runner too short for the weight's lowest point is never reached.
        Assert.False(swing.Sweeps(new Vector2(1, 20), 0.45f, 0.1f));
    }

    [Theory]
    [InlineData(true, "", 31.25, "level 3: cleared in 31.3 s")]
    [InlineData(false, "shot", 12.0, "level 3: failed (shot) after 12.0 s")]
    [InlineData(false, "time", 45.0, "level 3: failed (time) after 45.0 s")]
    public void TheResultLineReadsAsTheProgramPrintsIt(bool cleared, string reason, double seconds, string line)
        => Assert.Equal(line, new LevelResult(3, cleared, reason, seconds, 0, 0, 0).ToString());
}

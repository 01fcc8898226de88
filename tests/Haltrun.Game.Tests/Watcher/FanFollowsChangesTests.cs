/*
 * Builds a small scene with one cone, changes it while it runs, and compares the cone's mesh with
 * that of a second rig built in the changed state from the start. Each theory case makes the
 * change twice: on the live objects and in an immutable Setup copy, from which the second Scene is
 * built. The fan from before the change is kept as well, so a case whose change leaves the mesh
 * alike fails. A separate fact checks the opposite: a moving runner alters the cone's list but not
 * its fan.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Watcher;

/// <summary>
/// The fan is kept while nothing it depends on changes. After any change between two frames it
/// must be the fan a cone that only ever saw the new scene draws.
/// </summary>
public class FanFollowsChangesTests
{
    /// <summary>The scene as a fresh rig would build it.</summary>
    private sealed record Setup(Vector3 WallAt, Vector3 WallSize, bool Wall, bool BoxIsObstacle, bool SecondWall,
        float Yaw, Vector3 ConeAt, float Angle, float Radius);

    /// <summary>
    /// The three flags are Wall, BoxIsObstacle and SecondWall: the wall stands, the box is ignored
    /// and there is no second wall.
    /// </summary>
    private static readonly Setup Start = new(new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 0.5f), true, false, false,
        0f, Vector3.Zero, 90f, 10f);

    private sealed class Scene
    {
        /// <summary>
        /// Filled by the callback given to ConeRig, which also sets the yaw and layers, so these
        /// are in place before a test takes its first step.
        /// </summary>
        public readonly ConeRig Rig;
        public GameObject Wall = null!, Box = null!;

        public Scene(Setup s)
        {
            Rig = new ConeRig(s.Angle, s.Radius, meshResolution: 0.5f, conePosition: s.ConeAt, scene: r =>
            {
                r.Cone.Transform.Parent!.Rotation = Quat.Euler(0f, s.Yaw, 0f);
                Wall = ConeRig.Wall(s.WallAt, s.WallSize);
                // Four cases (collider off, deactivated, destroyed, other layer) are compared with
                // this one inactive wall, because the cone must treat them alike.
                Wall.SetActive(s.Wall);
                // About 27 degrees left and 6.7 away, so inside the 90 degree cone: putting it on
                // the obstacle layer shows in the fan.
                Box = ConeRig.Wall(new Vector3(-3f, 0f, 6f), new Vector3(2f, 2f, 0.5f));
                Box.Layer = s.BoxIsObstacle ? Layers.Obstacle : Layers.Default;
                // Its back corner at x 3, z 3.25 lies about 42.7 degrees right, just inside the
                // half angle of 45, so the last rays hit it.
                if (s.SecondWall) ConeRig.Wall(new Vector3(4f, 0f, 3f), new Vector3(2f, 2f, 0.5f));
            });
        }
    }

    /// <summary>
    /// ToArray copies the vertices, so a fan taken earlier stays as it was when the mesh is
    /// redrawn.
    /// </summary>
    private static Vector3[] Fan(ConeRig rig) => rig.Cone.viewMesh.VertexSpan.ToArray();

    [Theory]
    [InlineData("move the wall")]
    [InlineData("resize the wall")]
    [InlineData("switch the wall's collider off")]
    [InlineData("deactivate the wall")]
    [InlineData("destroy the wall")]
    [InlineData("move the wall to another layer")]
    [InlineData("move a box onto the obstacle layer")]
    [InlineData("add a wall")]
    [InlineData("turn the watcher")]
    [InlineData("move the watcher")]
    [InlineData("widen the cone")]
    [InlineData("shorten the radius")]
    public void AfterAChangeTheFanIsThatOfTheNewScene(string change)
    {
        var live = new Scene(Start);
        using var _ = live.Rig;
        // Frames without any change, so that the change meets a fan that is already drawn and
        // kept.
        live.Rig.Host.Step(3);
        var before = Fan(live.Rig);
        var cone = live.Rig.Cone;
        var wall = live.Wall;
        var now = Start;
        switch (change)
        {
            case "move the wall":
                wall.Transform.Position = now.WallAt + new Vector3(1.5f, 0f, 0f);
                now = now with { WallAt = wall.Transform.Position };
                break;
            case "resize the wall":
                wall.GetComponent<BoxCollider>()!.Size = new Vector3(5f, 2f, 0.5f);
                now = now with { WallSize = new Vector3(5f, 2f, 0.5f) };
                break;
            case "switch the wall's collider off":
                wall.GetComponent<BoxCollider>()!.Enabled = false;
                now = now with { Wall = false };
                break;
            case "deactivate the wall":
                wall.SetActive(false);
                now = now with { Wall = false };
                break;
            case "destroy the wall":
                EngineObject.Destroy(wall);
                now = now with { Wall = false };
                break;
            case "move the wall to another layer":
                wall.Layer = Layers.Default;
                now = now with { Wall = false };
                break;
            case "move a box onto the obstacle layer":
                live.Box.Layer = Layers.Obstacle;
                now = now with { BoxIsObstacle = true };
                break;
            case "add a wall":
                live.Rig.Host.Build(() => ConeRig.Wall(new Vector3(4f, 0f, 3f), new Vector3(2f, 2f, 0.5f)));
                now = now with { SecondWall = true };
                break;
            case "turn the watcher":
                // Scene sets its yaw on the same parent transform, so both rigs turn in the same
                // way.
                cone.Transform.Parent!.Rotation = Quat.Euler(0f, 20f, 0f);
                now = now with { Yaw = 20f };
                break;
            case "move the watcher":
                cone.Transform.Parent!.Position = new Vector3(0.5f, 0f, 1f);
                now = now with { ConeAt = new Vector3(0.5f, 0f, 1f) };
                break;
            case "widen the cone":
                cone.viewAngle = 120f;
                now = now with { Angle = 120f };
                break;
            case "shorten the radius":
                cone.viewRadius = 6f;
                now = now with { Radius = 6f };
                break;
        }
        // A destroyed object goes at the end of the frame: the fan of the next one shows it gone.
        live.Rig.Host.Step(change == "destroy the wall" ? 2 : 1);
        var after = Fan(live.Rig);

        var fresh = new Scene(now);
        using var __ = fresh.Rig;
        fresh.Rig.Host.Step();
        // Compared without tolerance: the kept cone must end with exactly the vertices of the new
        // one.
        Assert.Equal(Fan(fresh.Rig), after);
        Assert.NotEqual(before, after); // the change is one the fan shows
    }

    [Fact]
    public void WhileTheFanIsKept_TheScanStillFollowsTheRunners()
    {
        CharacterController runner = null!;
        var scene = new Scene(Start);
        using var _ = scene.Rig;
        // About 31 degrees right, clear of the wall, whose front corner is at about 15 degrees.
        scene.Rig.Host.Build(() => runner = ConeRig.Runner(new Vector3(3f, 0f, 5f)));
        scene.Rig.Host.Step();
        var first = Fan(scene.Rig);
        Assert.Equal(new[] { runner }, scene.Rig.Cone.characters);
        // Into the wall's shadow (the wall spans x -1 to 1 at z 4).
        runner.Transform.Position = new Vector3(0f, 0f, 6f);
        scene.Rig.Host.Step();
        Assert.Empty(scene.Rig.Cone.characters);
        Assert.Equal(first, Fan(scene.Rig));
    }
}

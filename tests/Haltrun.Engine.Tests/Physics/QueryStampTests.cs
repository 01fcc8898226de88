/*
 * Checks that the stamp for the obstacle layer differs after any listed change to a shape on it,
 * and stays equal while only other layers move. Each test builds a Scene, steps once, reads the
 * stamp, acts and steps, then compares. Stamps are compared only for equality, so no order between
 * them is assumed.
 */
using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

/// <summary>
/// A query stamp lets a caller keep ray answers across frames: anything that could change an
/// answer on the stamped layers must move it, and motion elsewhere must not.
/// </summary>
public class QueryStampTests
{
    private static readonly LayerMask Walls = LayerMask.FromLayer(Layers.Obstacle);

    private sealed class Scene
    {
        public readonly PhysicsWorld World = EngineRuntime.Current.Service<PhysicsWorld>();
        public readonly GameObject Holder = new("holder");
        public readonly BoxCollider Wall;
        public readonly SphereCollider Ball;

        public Scene()
        {
            // Made in this order so that no case is caught only by the newest shape changing.
            Ball = Sphere(new Vector3(3, 1, 0), 0.5f, name: "ball");
            Wall = Box(new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), Layers.Obstacle, name: "wall");
            // The wall keeps its world position under the holder, so moving the holder later moves
            // the wall without its own transform being written.
            Wall.Transform.SetParent(Holder.Transform, true);
            // No case touches this wall, so the layer still holds a shape after the other one is
            // destroyed, switched off or moved away.
            Box(new Vector3(0, 1, 9), new Vector3(4, 2, 0.5f), Layers.Obstacle, name: "back wall");
        }
    }

    [Theory]
    [InlineData("move the wall")]
    [InlineData("move the wall's parent")]
    [InlineData("resize the wall")]
    [InlineData("switch the wall's collider off")]
    [InlineData("deactivate the wall")]
    [InlineData("destroy the wall")]
    [InlineData("move the wall to another layer")]
    [InlineData("move the ball onto the wall's layer")]
    [InlineData("add a second wall")]
    [InlineData("make the wall a trigger")]
    public void AnythingThatCanChangeAnAnswerMovesTheStamp(string change)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var s = new Scene();
        // Lets the new scene settle first, so that a later difference comes from the change under
        // test and not from the scene being built.
        host.Step();
        var before = s.World.StampFor(Walls);
        switch (change)
        {
            case "move the wall": s.Wall.Transform.Position += new Vector3(0, 0, 0.1f); break;
            case "move the wall's parent": s.Holder.Transform.Position = new Vector3(1, 0, 0); break;
            case "resize the wall": s.Wall.Size = new Vector3(4, 2, 1); break;
            case "switch the wall's collider off": s.Wall.Enabled = false; break;
            case "deactivate the wall": s.Wall.GameObject.SetActive(false); break;
            case "destroy the wall": EngineObject.Destroy(s.Wall.GameObject); break;
            case "move the wall to another layer": s.Wall.GameObject.Layer = Layers.Default; break;
            // The reverse of the case above: the ball starts outside the mask, and joining the
            // layer adds something a ray could hit.
            case "move the ball onto the wall's layer": s.Ball.GameObject.Layer = Layers.Obstacle; break;
            case "add a second wall": Box(new Vector3(0, 1, -5), new Vector3(4, 2, 0.5f), Layers.Obstacle); break;
            // The shape stays the same, but queries can ignore triggers, so an answer may still
            // change.
            case "make the wall a trigger": s.Wall.IsTrigger = true; break;
        }
        host.Step();
        Assert.NotEqual(before, s.World.StampFor(Walls));
    }

    [Fact]
    public void MotionOnOtherLayersAndQueriesLeaveTheStamp()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var s = new Scene();
        Body(s.Ball); // falls every step
        host.Step();
        var before = s.World.StampFor(Walls);
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            // The rays run between steps, one on the stamped layer and one on all layers, so a
            // query that moved the stamp would be caught as well.
            s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, Walls, QueryTriggerInteraction.Collide);
            s.World.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, LayerMask.Everything, QueryTriggerInteraction.Collide);
        }
        // Guards the next assert: if the ball had not moved, an equal stamp would prove nothing.
        Assert.True(s.Ball.Transform.Position.Y < 0.99f, "the ball fell");
        Assert.Equal(before, s.World.StampFor(Walls));
    }
}

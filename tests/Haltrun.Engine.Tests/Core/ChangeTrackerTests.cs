/*
 * Compares single scene changes with the exact set of Change kinds each one must record. The
 * table-driven test builds a Scene inside a host, steps once, snapshots the counts, makes one
 * change and collects the kinds whose counts moved. The names in Cases must match the switch
 * labels, because a name without a label changes nothing and fails the comparison. The other two
 * tests cover the keys that caches compare and the separation of records between runtimes.
 */
using System.Numerics;

namespace Haltrun.Engine.Tests.Core;

/// <summary>
/// Every cache is checked against the runtime's change record, so each kind of change must be
/// noted where it happens, under its own name, and nowhere else.
/// </summary>
public class ChangeTrackerTests
{
    /// <summary>
    /// None is left out because it is the empty set to which the moved kinds are added.
    /// </summary>
    private static readonly Change[] Kinds = Enum.GetValues<Change>().Where(k => k != Change.None).ToArray();

    /// <summary>
    /// Has no behaviour of its own, so adding it should record nothing but Components.
    /// </summary>
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// One object of each sort the cases need. Create it while a host is alive, because new objects
    /// note their changes in that host's runtime.
    /// </summary>
    private sealed class Scene
    {
        public readonly GameObject Parent = new("parent");
        public readonly GameObject Child = new("child");
        public readonly BoxCollider Box;
        public readonly Rigidbody Body;
        public readonly DistanceJoint Joint;
        public readonly RectTransform Rect;
        public readonly AnimatorStateTransition Rule;

        public Scene()
        {
            Child.Transform.SetParent(Parent.Transform);
            Box = Child.AddComponent<BoxCollider>();
            Body = Parent.AddComponent<Rigidbody>();
            // The body starts kinematic so that the "make a body dynamic" case really changes the
            // value.
            Body.IsKinematic = true;
            Joint = Parent.AddComponent<DistanceJoint>();
            Rect = new GameObject("rect").AddComponent<RectTransform>();
            var controller = new AnimatorController("rules");
            var idle = controller.AddState("Idle");
            Rule = controller.AddAnyStateTransition(idle);
        }
    }

    /// <summary>
    /// The second string is read by Enum.Parse, which combines comma-separated names into one flag
    /// set, so their order does not matter.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "move a transform", "Transforms" },
        { "turn a transform", "Transforms" },
        { "give a transform another parent", "Hierarchy, Transforms" },
        { "add a component", "Components" },
        { "destroy a collider", "Components, Colliders" },
        { "change an object's layer", "Layers" },
        { "flip a trigger flag", "Triggers" },
        { "move a rectangle's object", "Transforms, Layout" },
        { "let a transition restart its state", "AnimatorRules" },
        { "switch a collider off", "Colliders" },
        { "switch a body off", "Bodies" },
        { "make a body dynamic", "Kinematic" },
        { "connect a joint", "Joints" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachChangeIsNotedUnderItsOwnKindsOnly(string change, string expected)
    {
        using var host = new HeadlessHost();
        var s = new Scene();
        host.Step();
        var changes = host.Runtime.Changes;
        // Building the scene notes changes too, so the counts are taken after it and after one
        // step. Only the differences from here on matter.
        var before = Kinds.ToDictionary(k => k, changes.Count);
        switch (change)
        {
            case "move a transform": s.Child.Transform.Position += Vector3.UnitX; break;
            case "turn a transform": s.Child.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0); break;
            // Neither object has been moved, yet Transforms is expected along with Hierarchy,
            // because a new parent changes what the local values are relative to.
            case "give a transform another parent": s.Child.Transform.SetParent(null); break;
            case "add a component": s.Child.AddComponent<Marker>(); break;
            // Destroy would wait for the end of the frame, but the counts are read without another
            // step, so the immediate form is needed.
            case "destroy a collider": host.Runtime.DestroyImmediate(s.Box); break;
            case "change an object's layer": s.Child.Layer = 5; break;
            case "flip a trigger flag": s.Box.IsTrigger = true; break;
            case "move a rectangle's object": s.Rect.Transform.LocalPosition = new Vector3(3, 4, 0); break;
            case "let a transition restart its state": s.Rule.CanTransitionToSelf = true; break;
            case "switch a collider off": s.Box.Enabled = false; break;
            case "switch a body off": s.Body.Enabled = false; break;
            case "make a body dynamic": s.Body.IsKinematic = false; break;
            case "connect a joint": s.Joint.ConnectedBody = s.Body; break;
        }
        // No frame runs between the change and this line, so a kind noted only during a later step
        // would be missed.
        var moved = Kinds.Where(k => changes.Count(k) != before[k]).Aggregate(Change.None, (a, k) => a | k);
        // Equality catches an extra kind as well as a missing one. An extra kind would make caches
        // rebuild for nothing, and a missing one would leave them stale.
        Assert.Equal(Enum.Parse<Change>(expected), moved);
    }

    [Fact]
    public void AKeyMovesWithAnyOfItsKindsAndHoldsOtherwise()
    {
        var changes = new ChangeTracker();
        const Change watched = Change.Colliders | Change.Layers;
        var key = changes.Key(watched);
        // Even before any note the key differs from default, so a cache whose stored key was never
        // set sees itself as out of date.
        Assert.NotEqual(default, key);
        changes.Note(Change.Transforms);
        changes.Note(Change.Triggers);
        Assert.Equal(key, changes.Key(watched));
        changes.Note(Change.Layers);
        var afterLayers = changes.Key(watched);
        Assert.NotEqual(key, afterLayers);
        changes.Note(Change.Colliders);
        // Compared with the key taken after Layers, not the first one, to show that Colliders
        // moves the key by itself.
        Assert.NotEqual(afterLayers, changes.Key(watched));
    }

    [Fact]
    public void EachRuntimeKeepsItsOwnRecord()
    {
        long moved;
        using (var first = new HeadlessHost())
        {
            var go = new GameObject("mover");
            for (int i = 0; i < 10; i++) go.Transform.Position = new Vector3(i, 0, 0);
            moved = first.Runtime.Changes.Count(Change.Transforms);
        }
        // Ten assignments give at least ten notes. It is a lower bound, so notes from creating the
        // object do no harm.
        Assert.True(moved >= 10);
        using var second = new HeadlessHost();
        // Starting from zero after the first host has counted shows that the counts belong to the
        // runtime and are not static.
        Assert.Equal(0, second.Runtime.Changes.Count(Change.Transforms));
    }
}

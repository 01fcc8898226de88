using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// The bodies and joints a step has to visit. A living runner's ragdoll parts are kinematic
/// bodies without a switched-on collider, joined to each other: nothing of them moves in the
/// simulation or can touch anything, so the step leaves them out until a body switches between
/// kinematic and dynamic, bodies, colliders or joints come or go, or a joint is reconnected.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> activeBodies = new(64);
    private readonly List<DistanceJoint> activeJoints = new(64);
    private ChangeKey activeBodiesKey, activeJointsKey;

    /// <summary>What the list of bodies a step visits depends on.</summary>
    internal const Change ActiveBodyInputs = Change.Bodies | Change.Kinematic | Change.BodyColliders;

    /// <summary>What the list of joints a step solves depends on (a joint finds its own body among its object's components).</summary>
    internal const Change ActiveJointInputs = Change.Bodies | Change.Kinematic | Change.Joints | Change.Components;

    /// <summary>
    /// Every body but the passive ones (kinematic with no collider attached), in registration
    /// order. A passive body is left as a step would leave it: no speed tracked, in an island of its own.
    /// </summary>
    private List<Rigidbody> ActiveBodies()
    {
        var key = changes.Key(ActiveBodyInputs);
        if (activeBodiesKey == key) return activeBodies;
        activeBodiesKey = key;
        activeBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic && b.attached.Count == 0)
            {
                b.simulatedThisStep = false;
                b.island = -1 - i;
                b.hasLastPivot = false;
                b.kinematicVelocity = Vector3.Zero;
            }
            else activeBodies.Add(b);
        }
        return activeBodies;
    }

    /// <summary>The joints with a dynamic body on either side, in registration order: the others hold nothing.</summary>
    private List<DistanceJoint> ActiveJoints()
    {
        var key = changes.Key(ActiveJointInputs);
        if (activeJointsKey == key) return activeJoints;
        activeJointsKey = key;
        activeJoints.Clear();
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var a = j.OwnBody;
            var b = j.ConnectedBody;
            bool aDynamic = a is not null && a.world is not null && !a.IsKinematic;
            bool bDynamic = b is not null && b.world is not null && !b.IsKinematic;
            if (a is not null && a.world is not null && (aDynamic || bDynamic)) activeJoints.Add(j);
        }
        return activeJoints;
    }
}

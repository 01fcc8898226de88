using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Turns the humanoid model's joints into a ragdoll: each limb joint gets a kinematic body and
/// a collider around its visible part, joined to the hips at the joint, so the rig drives them
/// while the runner lives and they fall as one body once made dynamic. The parts' colliders stay
/// off while the runner lives (its own capsule is what the world meets then: hazards, pickups,
/// the finish and the watcher ignore ragdoll parts anyway) and come on when the body falls
/// (<see cref="SwitchOnColliders"/>), so a crowd's limbs cost the physics nothing until then.
/// </summary>
internal static class RunnerRagdoll
{
    internal readonly record struct Parts(Rigidbody Chest, Rigidbody Head);

    public static Parts Build(Transform model)
    {
        var hips = Joint(model, HumanoidModel.Hips, 12f);
        var box = Part<BoxCollider>(hips);
        box.Center = new Vector3(0f, 0.32f, 0f);
        box.Size = new Vector3(0.42f, 0.58f, 0.28f);

        var head = Joint(model, HumanoidModel.Neck, 4f);
        var sphere = Part<SphereCollider>(head);
        sphere.Center = new Vector3(0f, 0.2f, 0f);
        sphere.Radius = 0.18f;
        Join(head, hips);

        Limb(model, HumanoidModel.ShoulderL, hips, 0.065f, 0.54f, -0.27f, 2f);
        Limb(model, HumanoidModel.ShoulderR, hips, 0.065f, 0.54f, -0.27f, 2f);
        Limb(model, HumanoidModel.HipL, hips, 0.085f, 0.84f, -0.42f, 5f);
        Limb(model, HumanoidModel.HipR, hips, 0.085f, 0.84f, -0.42f, 5f);
        return new Parts(hips, head);
    }

    private static void Limb(Transform model, string joint, Rigidbody hips, float radius, float height, float centerY, float mass)
    {
        var rb = Joint(model, joint, mass);
        var c = Part<CapsuleCollider>(rb);
        c.Radius = radius;
        c.Height = height;
        c.Direction = 1;
        c.Center = new Vector3(0f, centerY, 0f);
        Join(rb, hips);
    }

    private static Rigidbody Joint(Transform model, string name, float mass)
    {
        var t = HumanoidModel.FindPart(model, name)
            ?? throw new InvalidOperationException($"RunnerRagdoll: the model has no joint \"{name}\".");
        t.GameObject.Layer = Layers.Ragdoll;
        var rb = t.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        // ball joints have no twist limit: damping keeps a limb from spinning about itself
        rb.AngularDrag = 2f;
        return rb;
    }

    /// <summary>Switches on the colliders on the objects of <paramref name="bodies"/>, as the ragdoll falls.</summary>
    public static void SwitchOnColliders(List<Rigidbody> bodies, List<Collider> scratch)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].GetComponents(scratch);
            for (int k = 0; k < scratch.Count; k++) scratch[k].Enabled = true;
        }
        scratch.Clear();
    }

    private static T Part<T>(Rigidbody rb) where T : Collider, new()
    {
        var c = rb.GameObject.AddComponent<T>();
        c.Enabled = false;
        return c;
    }

    private static void Join(Rigidbody limb, Rigidbody hips)
        => limb.GameObject.AddComponent<DistanceJoint>().ConnectAt(hips, limb.Transform.Position);
}

using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Builds an eleven-part ragdoll from primitive shapes: pelvis, chest, head, upper and lower arms,
/// thighs and shins, nested as a skeleton and joined by ball joints (distance joints of length 0).
/// Parts start kinematic when asked, as a living runner's are, and fall as one body once made dynamic.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>Builds the ragdoll with its feet at <paramref name="feet"/>; returns the pelvis (the root part).</summary>
    public static GameObject Build(Vector3 feet, Transform? parent = null, bool kinematic = false, int layer = Layers.Ragdoll, float scale = 1f)
    {
        if (!(scale > 0)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "RagdollBuilder.Build needs a scale above zero.");
        var at = (Vector3 p) => feet + p * scale;
        var pelvis = Part("Pelvis", null, at(new(0, 1.0f, 0)), 3f, kinematic, layer);
        Box(pelvis, new Vector3(0.30f, 0.20f, 0.20f) * scale);
        if (parent is not null) pelvis.Transform.SetParent(parent, true);

        var chest = Part("Chest", pelvis, at(new(0, 1.29f, 0)), 3f, kinematic, layer);
        Box(chest, new Vector3(0.34f, 0.34f, 0.20f) * scale);
        Join(chest, pelvis, at(new(0, 1.11f, 0)));

        var head = Part("Head", chest, at(new(0, 1.60f, 0)), 1f, kinematic, layer);
        head.AddComponent<SphereCollider>().Radius = 0.11f * scale;
        Join(head, chest, at(new(0, 1.48f, 0)));

        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "Left" : "Right";
            var upperArm = Part(s + "UpperArm", chest, at(new(side * 0.33f, 1.40f, 0)), 1f, kinematic, layer);
            Capsule(upperArm, 0.05f * scale, 0.30f * scale, 0);
            Join(upperArm, chest, at(new(side * 0.175f, 1.40f, 0)));

            var lowerArm = Part(s + "LowerArm", upperArm, at(new(side * 0.61f, 1.40f, 0)), 0.8f, kinematic, layer);
            Capsule(lowerArm, 0.045f * scale, 0.26f * scale, 0);
            Join(lowerArm, upperArm, at(new(side * 0.48f, 1.40f, 0)));

            var thigh = Part(s + "Thigh", pelvis, at(new(side * 0.09f, 0.68f, 0)), 1.5f, kinematic, layer);
            Capsule(thigh, 0.07f * scale, 0.42f * scale, 1);
            Join(thigh, pelvis, at(new(side * 0.09f, 0.90f, 0)));

            var shin = Part(s + "Shin", thigh, at(new(side * 0.09f, 0.26f, 0)), 1f, kinematic, layer);
            Capsule(shin, 0.055f * scale, 0.42f * scale, 1);
            Join(shin, thigh, at(new(side * 0.09f, 0.47f, 0)));
        }
        return pelvis;
    }

    private static GameObject Part(string name, GameObject? parent, Vector3 position, float mass, bool kinematic, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        // ball joints have no twist limit: without damping a limb can spin about its own axis for ever
        rb.AngularDrag = 2f;
        return go;
    }

    private static void Box(GameObject go, Vector3 size) => go.AddComponent<BoxCollider>().Size = size;

    private static void Capsule(GameObject go, float radius, float height, int direction)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
    }

    private static void Join(GameObject child, GameObject parent, Vector3 worldPoint)
        => child.AddComponent<DistanceJoint>().ConnectAt(parent.GetComponent<Rigidbody>(), worldPoint);
}

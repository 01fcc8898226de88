/*
 * Builds the colliders and bodies the physics tests share, and records the callbacks they cause.
 * Box, Sphere and Capsule each make a new object carrying one collider and no Rigidbody; a test
 * passes the result to Body when it should be dynamic or kinematic. A ContactRecorder added to
 * such an object turns each callback into a text event and keeps the details of collision enters.
 */
using System.Numerics;

namespace Haltrun.Engine.Tests.Physics;

/// <summary>Small scene pieces for physics tests.</summary>
internal static class PhysicsFixture
{
    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, int layer = Layers.Default, bool trigger = false, string name = "sphere")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Direction 0 lays the capsule along x and the default 1 stands it along y. The height
    /// includes both round caps: 1.8 with radius 0.3 reaches 0.9 from the centre.
    /// </summary>
    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction = 1, int layer = Layers.Default, string name = "capsule")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    /// <summary>A 40 x 1 x 40 slab whose top face is y = 0.</summary>
    public static BoxCollider Floor() => Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");

    /// <summary>
    /// Takes any component on the object, so a collider can be passed directly. Each call adds
    /// another Rigidbody, so call it once per object.
    /// </summary>
    public static Rigidbody Body(Component on, bool kinematic = false, float mass = 1f)
    {
        var rb = on.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Compares the length of the difference, not each axis. A NaN in either vector makes the
    /// comparison false, so the assert fails.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Writes every physics callback it receives, with the fixed step it came in.</summary>
internal sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Entries read step:kind:name, such as "3:Enter:ball". Kinds takes the second field and other
    /// tests cut at the first colon, so the step and kind must stay first and hold no colon.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Contact> Collisions = new();

    /// <summary>What a collision report said (the report itself is reused by the engine).</summary>
    public sealed record Contact(Collider Collider, Rigidbody? Rigidbody, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
    /// <summary>
    /// Runs on trigger enters only, after the event has been added to the list.
    /// </summary>
    public Action<Collider>? OnEnter;

    private long StepNo => EngineRuntime.Current.Clock.FixedStepCount;

    protected override void OnTriggerEnter(Collider other) { Events.Add($"{StepNo}:Enter:{Describe(other)}"); OnEnter?.Invoke(other); }
    protected override void OnTriggerStay(Collider other) => Events.Add($"{StepNo}:Stay:{Describe(other)}");
    protected override void OnTriggerExit(Collider other) => Events.Add($"{StepNo}:Exit:{Describe(other)}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"{StepNo}:Collision:{Describe(collision.Collider)}");
        Collisions.Add(new Contact(collision.Collider, collision.Rigidbody, collision.Point, collision.Normal, collision.RelativeVelocity));
    }

    /// <summary>
    /// A collider that tests false is written as "(destroyed)" without its GameObject being read.
    /// </summary>
    private static string Describe(Collider c) => c ? c.GameObject.Name : "(destroyed)";

    /// <summary>Event kinds only, without steps or names, e.g. "Enter", "Stay".</summary>
    public List<string> Kinds() => Events.Select(e => e.Split(':')[1]).ToList();
}

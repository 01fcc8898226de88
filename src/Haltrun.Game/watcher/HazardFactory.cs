using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Builds the level's pendulums, walkways, gold pickups and guns for scene builders.</summary>
public static class HazardFactory
{
    private static readonly Color Steel = new(0.55f, 0.58f, 0.62f);
    private static readonly Color Blade = new(0.8f, 0.15f, 0.15f);
    private static readonly Color Belt = new(0.25f, 0.3f, 0.4f);
    private static readonly Color Gold = new(1f, 0.82f, 0.15f);
    private static readonly Color GunMetal = new(0.18f, 0.18f, 0.2f);

    /// <summary>
    /// A pendulum hanging from a pivot at <paramref name="pivotPosition"/>: an arm of
    /// <paramref name="length"/> and a heavy bob that kills what it touches. It swings about the
    /// axis chosen by <paramref name="direction"/> (about Z it sweeps across the field).
    /// </summary>
    public static Peudulum CreatePendulum(Vector3 pivotPosition, float length, PeudulumRotateDirection direction = PeudulumRotateDirection.Z,
        float angle = 60f, float speed = 2f, float force = 12f, Transform? parent = null)
    {
        var pivot = new GameObject("Pendulum");
        if (parent is not null) pivot.Transform.SetParent(parent, false);
        pivot.Transform.Position = pivotPosition;

        var arm = GameObject.CreatePrimitive(PrimitiveShape.Cylinder, "Arm");
        arm.Transform.SetParent(pivot.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0f, -length * 0.5f, 0f);
        arm.Transform.LocalScale = new Vector3(0.15f, length, 0.15f);
        arm.GetComponent<MeshRenderer>()!.Material = new Material(Steel);

        var bob = GameObject.CreatePrimitive(PrimitiveShape.Sphere, "Bob");
        bob.Transform.SetParent(pivot.Transform, false);
        bob.Transform.LocalPosition = new Vector3(0f, -length, 0f);
        bob.Transform.LocalScale = new Vector3(1.2f);
        bob.GetComponent<MeshRenderer>()!.Material = new Material(Blade);
        bob.AddComponent<SphereCollider>().Radius = 0.5f;
        // Moved by its pivot, not by the simulation.
        bob.AddComponent<Rigidbody>().IsKinematic = true;
        bob.AddComponent<DeathTrigger>().force = force;

        var peudulum = pivot.AddComponent<Peudulum>();
        peudulum.rotateDirection = direction;
        peudulum.angle = angle;
        peudulum.speed = speed;
        return peudulum;
    }

    /// <summary>
    /// A walkway whose centre is <paramref name="centre"/> (on the floor), <paramref name="width"/>
    /// wide and <paramref name="length"/> long along its facing <paramref name="yaw"/>; it carries
    /// runners along that facing at <paramref name="speed"/>.
    /// </summary>
    public static MovingWalk CreateMovingWalk(Vector3 centre, float width, float length, float yaw = 0f, float speed = 3f,
        float textureSpeed = 1.5f, Transform? parent = null)
    {
        var root = new GameObject("MovingWalkway");
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.Position = centre;
        root.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        root.Transform.LocalScale = new Vector3(width, 1f, length);

        var surface = GameObject.CreatePrimitive(PrimitiveShape.Box, "Surface");
        surface.Transform.SetParent(root.Transform, false);
        surface.Transform.LocalPosition = new Vector3(0f, 0.025f, 0f);
        surface.Transform.LocalScale = new Vector3(1f, 0.05f, 1f);
        surface.GetComponent<MeshRenderer>()!.Material = new Material(Belt) { Texture = ProceduralTexture.Arrows };
        var volume = surface.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Through the surface's thin scale: 2 units of height above the belt.
        volume.Size = new Vector3(1f, 40f, 1f);
        volume.Center = new Vector3(0f, 20f, 0f);

        var walk = surface.AddComponent<MovingWalk>();
        walk.speed = speed;
        walk.textureSpeed = textureSpeed;
        return walk;
    }

    /// <summary>A standing gold coin that pays <paramref name="goldAmount"/> to the player's runner.</summary>
    public static GoldObject CreateGold(Vector3 position, int goldAmount, Transform? parent = null)
    {
        var coin = GameObject.CreatePrimitive(PrimitiveShape.Cylinder, "Gold");
        if (parent is not null) coin.Transform.SetParent(parent, false);
        coin.Transform.Position = position;
        coin.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        coin.Transform.LocalScale = new Vector3(0.7f, 0.08f, 0.7f);
        coin.GetComponent<MeshRenderer>()!.Material = new Material(Gold) { Emission = 0.3f };
        var volume = coin.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.6f;
        var gold = coin.AddComponent<GoldObject>();
        gold.goldAmount = goldAmount;
        return gold;
    }

    /// <summary>A gun on a post at <paramref name="position"/>, its barrel on a turning pivot.</summary>
    public static Gun CreateGun(Vector3 position, Transform? parent = null)
    {
        var root = new GameObject("Gun");
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;

        var post = GameObject.CreatePrimitive(PrimitiveShape.Cylinder, "Post");
        post.Transform.SetParent(root.Transform, false);
        post.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        post.Transform.LocalScale = new Vector3(0.3f, 1.5f, 0.3f);
        post.GetComponent<MeshRenderer>()!.Material = new Material(GunMetal);

        var pivot = new GameObject("GunPivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        pivot.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);

        var housing = GameObject.CreatePrimitive(PrimitiveShape.Box, "Housing");
        housing.Transform.SetParent(pivot.Transform, false);
        housing.Transform.LocalScale = new Vector3(0.5f, 0.4f, 0.7f);
        housing.GetComponent<MeshRenderer>()!.Material = new Material(GunMetal);
        var barrel = GameObject.CreatePrimitive(PrimitiveShape.Cylinder, "Barrel");
        barrel.Transform.SetParent(pivot.Transform, false);
        barrel.Transform.LocalPosition = new Vector3(0f, 0f, 0.7f);
        barrel.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        barrel.Transform.LocalScale = new Vector3(0.15f, 0.5f, 0.15f);
        barrel.GetComponent<MeshRenderer>()!.Material = new Material(GunMetal);

        var gun = root.AddComponent<Gun>();
        gun.gunPivot = pivot.Transform;
        // Muzzle flashes stay parented to the pivot between shots: room for a few pools of them.
        pivot.Transform.EnsureChildCapacity(pivot.Transform.ChildCount + 16);
        return gun;
    }

    /// <summary>The level's gun rack: every runner's shot callback fires one of <paramref name="guns"/>.</summary>
    public static GunParent CreateGunParent(params Gun[] guns)
    {
        var go = new GameObject("GunParent");
        var parent = go.AddComponent<GunParent>();
        parent.guns = guns;
        return parent;
    }
}

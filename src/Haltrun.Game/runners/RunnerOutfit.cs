/*
 * Dresses a runner's model in one outfit by hanging primitive shapes on its joints and returning
 * them as an array. Build looks up each joint with Find and makes the pieces with Part, while Hat
 * handles headwear made of two shapes. RunnerFactory calls it once per skin on the same model and
 * stores each array in that skin's SkinSet, so the pieces of several outfits share the same
 * joints.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The parts of one outfit, hung on the model's joints so they move with the rig and fall with
/// the ragdoll: a shirt over the body, sleeves, trousers over the legs, and a hat.
/// </summary>
internal static class RunnerOutfit
{
    public static GameObject[] Build(Transform model, RunnerSkin skin)
    {
        var parts = new List<GameObject>(8);
        var shirt = new Material(skin.Shirt) { Name = "Shirt" + skin.Name };
        var trousers = new Material(skin.Trousers) { Name = "Trousers" + skin.Name };
        var hat = new Material(skin.HatColor) { Name = "Hat" + skin.Name };

        var hips = Find(model, HumanoidModel.Hips);
        // Offsets are in the joint's own space: 0.32 above the hips is also the centre of the box
        // RunnerRagdoll puts there.
        parts.Add(Part("Shirt", hips, PrimitiveShape.Capsule, new(0f, 0.32f, 0f), new(0.48f, 0.31f, 0.32f), shirt));
        parts.Add(Part("SleeveL", Find(model, HumanoidModel.ShoulderL), PrimitiveShape.Capsule, new(0f, -0.12f, 0f), new(0.15f, 0.13f, 0.15f), shirt));
        parts.Add(Part("SleeveR", Find(model, HumanoidModel.ShoulderR), PrimitiveShape.Capsule, new(0f, -0.12f, 0f), new(0.15f, 0.13f, 0.15f), shirt));
        parts.Add(Part("TrouserL", Find(model, HumanoidModel.HipL), PrimitiveShape.Capsule, new(0f, -0.42f, 0f), new(0.185f, 0.43f, 0.185f), trousers));
        parts.Add(Part("TrouserR", Find(model, HumanoidModel.HipR), PrimitiveShape.Capsule, new(0f, -0.42f, 0f), new(0.185f, 0.43f, 0.185f), trousers));

        var neck = Find(model, HumanoidModel.Neck);
        // A hat value without a case adds nothing, so the array has five pieces, or six with a
        // hat.
        switch (skin.Hat)
        {
            case RunnerHat.Cap:
                parts.Add(Hat("Cap", neck, PrimitiveShape.Sphere, new(0f, 0.33f, 0f), new(0.38f, 0.2f, 0.38f), hat,
                    Part("Brim", null, PrimitiveShape.Box, new(0f, -0.1f, 0.55f), new(0.9f, 0.08f, 0.7f), hat)));
                break;
            case RunnerHat.Halo:
                parts.Add(Part("Halo", neck, PrimitiveShape.Cylinder, new(0f, 0.62f, 0f), new(0.34f, 0.02f, 0.34f),
                    new Material(skin.HatColor) { Name = "Halo" + skin.Name, Emission = 0.8f }));
                break;
            case RunnerHat.Crown:
                parts.Add(Part("Crown", neck, PrimitiveShape.Cylinder, new(0f, 0.42f, 0f), new(0.26f, 0.12f, 0.26f),
                    new Material(skin.HatColor) { Name = "Crown" + skin.Name, Emission = 0.3f }));
                break;
            case RunnerHat.Headband:
                parts.Add(Part("Headband", neck, PrimitiveShape.Cylinder, new(0f, 0.3f, 0f), new(0.38f, 0.04f, 0.38f), hat));
                break;
            case RunnerHat.Beanie:
                // The bobble takes on the beanie's scale: 0.3 * 0.39 and 0.45 * 0.26 both give
                // 0.117, so it stays round, 0.55 * 0.26 = 0.143 above the beanie's centre.
                parts.Add(Hat("Beanie", neck, PrimitiveShape.Sphere, new(0f, 0.32f, 0f), new(0.39f, 0.26f, 0.39f), hat,
                    Part("Bobble", null, PrimitiveShape.Sphere, new(0f, 0.55f, 0f), new(0.3f, 0.45f, 0.3f), hat)));
                break;
        }
        return parts.ToArray();
    }

    /// <summary>
    /// A missing joint stops the build with its name in the error, rather than leaving a piece
    /// unattached.
    /// </summary>
    private static Transform Find(Transform model, string name)
        => HumanoidModel.FindPart(model, name) ?? throw new InvalidOperationException($"RunnerOutfit: the model has no part \"{name}\".");

    /// <summary>
    /// Only the main shape is returned and listed; the extra follows as its child. Parenting with
    /// false keeps the extra's local values, which then count in units of the hat's scale.
    /// </summary>
    private static GameObject Hat(string name, Transform parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material, GameObject extra)
    {
        var go = Part(name, parent, shape, position, scale, material);
        extra.Transform.SetParent(go.Transform, false);
        return go;
    }

    /// <summary>
    /// With a null parent the piece stays unparented until Hat attaches it.
    /// </summary>
    private static GameObject Part(string name, Transform? parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var go = GameObject.CreatePrimitive(shape, name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.GetComponent<MeshRenderer>()!.Material = material;
        return go;
    }
}

using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Builds complete runners in code from the engine's humanoid model: animator and rig,
/// capsule, kinematic body, agent, highlight, death with a jointed ragdoll of the model's own
/// limbs, blinking eyes and every outfit of <see cref="RunnerSkins"/>. Call inside a build
/// scope (a scene builder) so the parts wake together.
/// </summary>
public static class RunnerFactory
{
    public const string PlayerTag = Tags.Player;
    public const string RivalTag = "Character";
    public const string IndicatorName = "Indicator";
    public const string PointLightName = "PointLight";
    public const string SkinsName = "Skins";

    /// <summary>Capsule of a living runner.</summary>
    public const float Radius = 0.3f;
    public const float Height = 1.7f;

    /// <summary>The player's runner, tagged "Player", with its indicator, finish light and outfits.</summary>
    public static PlayerController CreatePlayer(Vector3 position, Quaternion rotation, RunnerOptions? options = null, Transform? parent = null)
    {
        var o = options ?? new RunnerOptions();
        var root = BuildBody("Player", PlayerTag, position, rotation, o, parent, out var skins);
        var player = root.AddComponent<PlayerController>();
        Tune(player, o);
        player.skinController = skins;
        player.indicator = BuildIndicator(root.Transform);
        player.pointLight = BuildFinishLight(root.Transform);
        return player;
    }

    /// <summary>A rival tagged "Character", carrying <typeparamref name="T"/> as its runner component.</summary>
    public static T CreateRival<T>(Vector3 position, Quaternion rotation, RunnerOptions? options = null, Transform? parent = null)
        where T : CharacterComponent, new()
        => (T)CreateRival(position, rotation, go => go.AddComponent<T>(), options, parent);

    /// <summary>A rival whose runner component <paramref name="addRival"/> adds (and may configure).</summary>
    public static CharacterComponent CreateRival(Vector3 position, Quaternion rotation, Func<GameObject, CharacterComponent> addRival,
        RunnerOptions? options = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(addRival);
        var o = options ?? new RunnerOptions();
        var root = BuildBody("Rival", RivalTag, position, rotation, o, parent, out _);
        var rival = addRival(root)
            ?? throw new InvalidOperationException("RunnerFactory.CreateRival: the callback added no runner component.");
        if (rival.GameObject != root)
            throw new InvalidOperationException("RunnerFactory.CreateRival: the runner component must be added to the object it was given.");
        Tune(rival, o);
        return rival;
    }

    /// <summary>
    /// A model that only looks (the shop's preview): animator, rig, blinking eyes and outfits,
    /// no physics, agent or runner component.
    /// </summary>
    public static SkinController CreatePreview(Vector3 position, Quaternion rotation, string skin = RunnerSkins.Default, Transform? parent = null)
        => Preview(position, rotation, skin, parent, randomBlink: true);

    /// <summary>
    /// A preview model for a level's shop: it blinks at a fixed pace, so it draws nothing from the
    /// engine's random numbers, whose draws belong to the level's play.
    /// </summary>
    public static SkinController CreateLevelPreview(Vector3 position, Quaternion rotation, string skin, Transform? parent)
        => Preview(position, rotation, skin, parent, randomBlink: false);

    private static SkinController Preview(Vector3 position, Quaternion rotation, string skin, Transform? parent, bool randomBlink)
    {
        var root = new GameObject("RunnerPreview");
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var model = HumanoidModel.Build(root);
        root.AddComponent<Animator>().Controller = RunnerAnimator.CreateController();
        root.AddComponent<ProceduralRig>();
        AddBlink(model.Transform, randomBlink);
        var skins = BuildSkins(model);
        skins.EquipSkin(skin);
        return skins;
    }

    /// <summary>
    /// The camera rig following <paramref name="target"/>: <see cref="CameraController"/> with its
    /// animator, <see cref="CameraRig"/>, and the scene's main camera as its child.
    /// </summary>
    public static CameraController CreateCameraRig(Transform target, Transform? parent = null)
    {
        var root = new GameObject("CameraRig");
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.AddComponent<Animator>().Controller = CameraRig.CreateController();
        var controller = root.AddComponent<CameraController>();
        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camGo.Transform.SetParent(root.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        var rig = root.AddComponent<CameraRig>();
        rig.target = target;
        rig.view = cam;
        rig.Snap();
        return controller;
    }

    private static GameObject BuildBody(string name, string tag, Vector3 position, Quaternion rotation, RunnerOptions o, Transform? parent, out SkinController skins)
    {
        var root = new GameObject(name) { Tag = tag };
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;

        var model = HumanoidModel.Build(root);
        root.AddComponent<Animator>().Controller = RunnerAnimator.CreateController();
        root.AddComponent<ProceduralRig>();

        // The runner's own collider comes first: deaths and the finish switch "the first collider" off.
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Center = new Vector3(0f, Height * 0.5f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.FreezeRotation = true;
        body.Mass = 60f;
        root.AddComponent<NavMeshAgent>().Radius = Radius;

        var outline = root.AddComponent<RunnerOutline>();
        outline.detectedColor = o.detectedColor;
        outline.notDetectedColor = o.notDetectedColor;
        outline.CharacterOutlineWidth = o.CharacterOutlineWidth;

        var death = root.AddComponent<CharacterDeath>();
        var ragdoll = RunnerRagdoll.Build(model.Transform);
        death.ragdollParent = model.Transform;
        death.rigidbody = ragdoll.Chest;
        death.obstacleKillRigidbody = ragdoll.Chest;
        death.RandomHit = o.RandomHit;
        death.AddForce = o.AddForce;
        death.upwardForce = o.upwardForce;

        AddBlink(model.Transform, o.randomBlink);
        skins = BuildSkins(model);
        skins.EquipSkin(o.skin);
        return root;
    }

    private static void Tune(CharacterComponent runner, RunnerOptions o)
    {
        runner.moveSystem.speedMultiple = o.speedMultiple;
        runner.moveSystem.turnSpeedMultiplier = o.turnSpeedMultiplier;
    }

    private static void AddBlink(Transform model, bool random)
    {
        var head = HumanoidModel.FindPart(model, HumanoidModel.Head)!;
        var blink = head.GameObject.AddComponent<BlinkController>();
        blink.randomValues = random;
    }

    private static SkinController BuildSkins(GameObject model)
    {
        var controller = model.AddComponent<SkinController>();
        var holder = new GameObject(SkinsName);
        holder.Transform.SetParent(model.Transform, false);
        var infos = new SkinController.SkinInfo[RunnerSkins.All.Length];
        for (int i = 0; i < infos.Length; i++)
        {
            var skin = RunnerSkins.All[i];
            var setGo = new GameObject("Skin" + skin.Name);
            setGo.Transform.SetParent(holder.Transform, false);
            var set = setGo.AddComponent<SkinSet>();
            set.skinComponents = RunnerOutfit.Build(model.Transform, skin);
            infos[i] = new SkinController.SkinInfo(skin.Name, set);
        }
        controller.skins = infos;
        return controller;
    }

    private static Indicator BuildIndicator(Transform runner)
    {
        var go = new GameObject(IndicatorName);
        go.Transform.SetParent(runner, false);
        go.Transform.LocalPosition = new Vector3(0f, 2.35f, 0f);
        var arrowGo = GameObject.CreatePrimitive(PrimitiveShape.Sphere, "Arrow");
        arrowGo.Transform.SetParent(go.Transform, false);
        arrowGo.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        arrowGo.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0.2f, 0.9f, 0.3f)) { Name = "Indicator", Unlit = true };
        var arrow = arrowGo.AddComponent<Animator>();
        var bob = new AnimatorController("IndicatorArrow");
        bob.AddState("Bob", length: 1f, loop: true);
        arrow.Controller = bob;
        var indicator = go.AddComponent<Indicator>();
        indicator.arrow = arrow;
        return indicator;
    }

    private static GameObject BuildFinishLight(Transform runner)
    {
        var go = GameObject.CreatePrimitive(PrimitiveShape.Cylinder, PointLightName);
        go.Transform.SetParent(runner, false);
        go.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        go.Transform.LocalScale = new Vector3(1.6f, 0.01f, 1.6f);
        go.GetComponent<MeshRenderer>()!.Material = new Material(new Color(1f, 0.95f, 0.6f, 0.6f)) { Name = "FinishLight", Emission = 1f, Unlit = true };
        go.SetActive(false);
        return go;
    }
}

using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// A photo stage away from the level, on the "Preview" layer that only its own cameras see: a
/// row of runner models, one per catalogue skin, each with a render-once camera into its own
/// texture (the shop's grid cells), and a stand with the shop's preview model turning in front
/// of a camera that draws every frame while the shop is open. Once every thumbnail has been
/// drawn the row goes to sleep, so the pictures cost nothing per frame.
/// </summary>
public sealed class SkinThumbnailStage : Behaviour
{
    public const string LayerName = "Preview";
    public const int DefaultThumbnailSize = 256;
    public const int DefaultPreviewSize = 512;

    /// <summary>Where scene builders put the stage: far off the track, below nothing the level uses.</summary>
    public static readonly Vector3 DefaultOrigin = new(-400f, 0f, -400f);

    /// <summary>The layer index of "Preview", registered on first use.</summary>
    public static int PreviewLayer => Layers.Register(LayerName);

    // Set by Create, in catalogue order.
    public string[] skinNames = [];
    public SkinController[] models = [];
    public Camera[] cameras = [];
    public RenderTexture[] textures = [];
    /// <summary>The model parts put to sleep once drawn (each slot's model holder).</summary>
    public GameObject[] sleepers = [];

    /// <summary>The shop's preview model, its stand (active only while shown), camera and texture.</summary>
    public SkinController? preview;
    public GameObject? previewStand;
    public Camera? previewCamera;
    public RenderTexture? previewTexture;

    private bool asleep;

    public bool IsAsleep => asleep;

    /// <summary>The thumbnail picture of <paramref name="skinName"/>, or null when the stage has no such skin.</summary>
    public RenderTexture? TextureOf(string skinName)
    {
        for (int i = 0; i < skinNames.Length; i++)
            if (string.Equals(skinNames[i], skinName, StringComparison.Ordinal)) return textures[i];
        return null;
    }

    /// <summary>Shows or hides the preview stand; hidden, its model and camera cost nothing.</summary>
    public void SetPreviewLive(bool live)
    {
        if (previewStand != null) previewStand.SetActive(live);
    }

    /// <summary>Wakes the row and draws every thumbnail again (after an outfit changed).</summary>
    public void Refresh()
    {
        for (int i = 0; i < sleepers.Length; i++) sleepers[i].SetActive(true);
        for (int i = 0; i < cameras.Length; i++)
        {
            cameras[i].GameObject.SetActive(true);
            cameras[i].RenderOnce();
        }
        asleep = false;
        Enabled = true;
    }

    // Screen cameras never see the stage, whoever built them: those of the same scene build
    // are there at Awake, one made later by a script before the first frame at Start.
    protected override void Awake() => HideFromScreenCameras();

    protected override void Start() => HideFromScreenCameras();

    private static void HideFromScreenCameras()
    {
        var all = new List<Camera>();
        Camera.GetAllCameras(all);
        int layer = PreviewLayer;
        foreach (var cam in all)
            if (cam.TargetTexture is null) cam.CullingMask = cam.CullingMask.Without(layer);
    }

    protected override void LateUpdate()
    {
        if (asleep) return;
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i].NeedsRender || cameras[i].RenderCount == 0) return;
        // Every picture is drawn: the models and their cameras rest until Refresh.
        Sleep();
    }

    /// <summary>Puts the row's models and cameras to rest until <see cref="Refresh"/>; where nothing draws, at once.</summary>
    public void Sleep()
    {
        for (int i = 0; i < sleepers.Length; i++) sleepers[i].SetActive(false);
        for (int i = 0; i < cameras.Length; i++) cameras[i].GameObject.SetActive(false);
        asleep = true;
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        foreach (var t in textures) t.Dispose();
        previewTexture?.Dispose();
    }

    /// <summary>
    /// Builds the stage at <paramref name="origin"/> inside the scene builder's scope.
    /// <paramref name="createModel"/> makes a runner model (position, rotation, skin, parent) and
    /// returns its <see cref="SkinController"/>, as <see cref="RunnerFactory.CreatePreview"/> does.
    /// </summary>
    public static SkinThumbnailStage Create(ShopToggleInfo catalogue, Func<Vector3, Quaternion, string, Transform?, SkinController> createModel,
        Vector3? origin = null, int thumbnailSize = DefaultThumbnailSize, int previewSize = DefaultPreviewSize)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(createModel);
        int layer = PreviewLayer;
        var root = new GameObject("SkinThumbnailStage") { Layer = layer };
        root.Transform.Position = origin ?? DefaultOrigin;
        var stage = root.AddComponent<SkinThumbnailStage>();

        var infos = catalogue.skinInfos;
        int n = infos.Length;
        stage.skinNames = new string[n];
        stage.models = new SkinController[n];
        stage.cameras = new Camera[n];
        stage.textures = new RenderTexture[n];
        stage.sleepers = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            string name = infos[i].skinName;
            var slot = new GameObject("Thumb" + name);
            slot.Transform.SetParent(root.Transform, false);
            slot.Transform.LocalPosition = new Vector3(i * SlotSpacing, 0f, 0f);
            var holder = new GameObject("Model");
            holder.Transform.SetParent(slot.Transform, false);
            var model = createModel(Vector3.Zero, Quat.Euler(0f, ThumbnailYaw, 0f), name, holder.Transform)
                ?? throw new InvalidOperationException($"SkinThumbnailStage: the model factory returned nothing for skin \"{name}\".");
            model.EquipSkin(name);
            var texture = new RenderTexture(thumbnailSize, thumbnailSize) { Name = "Thumbnail " + name };
            var cam = AddCamera(slot.Transform, texture, layer, CameraRenderMode.OnRequest);
            SetLayer(slot.Transform, layer);
            stage.skinNames[i] = name;
            stage.models[i] = model;
            stage.cameras[i] = cam;
            stage.textures[i] = texture;
            stage.sleepers[i] = holder;
        }

        var stand = new GameObject("PreviewStand");
        stand.Transform.SetParent(root.Transform, false);
        stand.Transform.LocalPosition = new Vector3(-2f * SlotSpacing, 0f, 0f);
        var turntable = new GameObject("Turntable");
        turntable.Transform.SetParent(stand.Transform, false);
        turntable.AddComponent<SkinTurntable>().angle = PreviewStartYaw;
        turntable.Transform.LocalRotation = Quat.Euler(0f, PreviewStartYaw, 0f);
        string first = n > 0 ? infos[0].skinName : RunnerSkins.Default;
        stage.preview = createModel(Vector3.Zero, Quaternion.Identity, first, turntable.Transform)
            ?? throw new InvalidOperationException("SkinThumbnailStage: the model factory returned no preview model.");
        stage.previewTexture = new RenderTexture(previewSize, previewSize) { Name = "Skin preview" };
        stage.previewCamera = AddCamera(stand.Transform, stage.previewTexture, layer, CameraRenderMode.EveryFrame);
        SetLayer(stand.Transform, layer);
        stage.previewStand = stand;
        stand.SetActive(false); // the shop's preview card switches it on while it shows
        return stage;
    }

    /// <summary>Slots far enough apart that no camera sees a neighbour.</summary>
    private const float SlotSpacing = 8f;
    /// <summary>Models face the camera (which looks down +Z, the light behind it), a little turned.</summary>
    private const float ThumbnailYaw = 200f;
    private const float PreviewStartYaw = 180f;
    private const float CameraDistance = 4.5f;
    private const float CameraHeight = 1.05f;
    private const float FieldOfView = 28f;

    private static Camera AddCamera(Transform parent, RenderTexture target, int layer, CameraRenderMode mode)
    {
        var go = new GameObject("Camera");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, CameraHeight, -CameraDistance);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = CameraDistance * 2f;
        cam.TargetTexture = target;
        cam.RenderMode = mode;
        cam.CullingMask = LayerMask.FromLayer(layer);
        // Transparent, so the cell's card shows around the figure; white keeps the filtered edge light.
        cam.BackgroundColor = new Color(1f, 1f, 1f, 0f);
        return cam;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}

using System.Numerics;

namespace Haltrun.Engine;

/// <summary>How a canvas turns the window size into its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle always fits: the tighter of width and height decides.</summary>
    Expand,
    /// <summary>Blend of width (<see cref="Canvas.MatchWidthOrHeight"/> 0) and height (1), in log space.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// A screen-space overlay canvas. Its object should be a root object: the canvas places it at
/// the screen centre with the scale factor that fits the reference resolution to the window, so
/// under it world coordinates are screen pixels and layout units are reference pixels.
/// Draw order inside is the hierarchy, depth first, siblings in order; between canvases the
/// higher <see cref="SortOrder"/> draws on top (equal orders: the later enabled on top).
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 referenceResolution = new(1080f, 1920f);
    private float match;
    private CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
    private int sortOrder;
    private float scaleFactor = 1f;
    private int appliedWidth = -1, appliedHeight = -1;
    private bool settingsDirty = true;
    internal long registrationSerial;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Canvas '{Name}': the reference resolution must be positive.");
            referenceResolution = value;
            settingsDirty = true;
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set { scaleMode = value; settingsDirty = true; }
    }

    /// <summary>0 matches the width, 1 the height (used by <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set { match = Mathf.Clamp01(float.IsNaN(value) ? 0 : value); settingsDirty = true; }
    }

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            EngineRuntime.CurrentOrNull?.Service<EventSystem>().MarkCanvasOrderDirty();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get { RefreshScreen(); return scaleFactor; } }

    /// <summary>The screen in canvas units.</summary>
    public Vector2 Size { get { RefreshScreen(); return RectTransform.Size; } }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The canvas's pointer raycaster; without an enabled one the canvas takes no input.</summary>
    public GraphicRaycaster? Raycaster => GetComponent<GraphicRaycaster>();

    /// <summary>False for a canvas nested in another one; its content belongs to the outer canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>A root canvas object with its rectangle and raycaster.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>Enabled root canvases, lowest sort order first (the order to draw them in).</summary>
    public static int GetActiveCanvases(List<Canvas> results) => EventSystem.Current.GetCanvases(results);

    protected override void Awake()
    {
        _ = RectTransform;
        settingsDirty = true;
        RefreshScreen();
    }

    protected override void OnEnable() => EventSystem.Current.Register(this);

    protected override void OnDisable() => EngineRuntime.CurrentOrNull?.Service<EventSystem>().Unregister(this);

    /// <summary>
    /// Fills <paramref name="results"/> with the graphics to draw, in draw order (first is bottom),
    /// skipping inactive objects and disabled graphics. Layout is brought up to date first.
    /// </summary>
    public int GetDrawList(List<Graphic> results)
    {
        results.Clear();
        SyncLayout();
        Collect(Transform, results);
        return results.Count;
    }

    private static void Collect(Transform t, List<Graphic> results)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) results.Add(g);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], results);
    }

    /// <summary>Brings the screen fit and every rectangle of this canvas up to date.</summary>
    public void SyncLayout()
    {
        RefreshScreen();
        var key = GameObject.Runtime.Changes.Key(LayoutInputs);
        if (layoutSeen == key) return;
        RectTransform.SyncSelf();
        RectTransform.SyncBelow(Transform);
        layoutSeen = key;
    }

    /// <summary>What a layout pass reads: nothing below needs one while none of these changed.</summary>
    internal const Change LayoutInputs = Change.Layout | Change.Components;

    private ChangeKey layoutSeen;

    /// <summary>Refits to the window when its size or the canvas settings changed.</summary>
    internal void RefreshScreen()
    {
        if (!IsRootCanvas) return;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return; // a minimised window keeps the last layout
        if (!settingsDirty && w == appliedWidth && h == appliedHeight) return;
        settingsDirty = false;
        appliedWidth = w;
        appliedHeight = h;
        scaleFactor = ComputeScale(w, h);
        var rt = RectTransform;
        rt.DriveAsScreen(new Vector2(w / scaleFactor, h / scaleFactor), new Vector2(w * 0.5f, h * 0.5f), scaleFactor);
        RectTransform.SyncBelow(Transform);
    }

    private float ComputeScale(int w, int h)
    {
        float sx = w / referenceResolution.X, sy = h / referenceResolution.Y;
        if (scaleMode == CanvasScaleMode.Expand) return MathF.Min(sx, sy);
        float log = Mathf.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), match);
        return MathF.Pow(2f, log);
    }
}

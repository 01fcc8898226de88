using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Keeps a canvas's interface on the window's edges whatever its shape. The canvas's shorter side
/// is always 1080 units, so text keeps its size in pixels on wide and tall windows alike; edge
/// widgets carry their own anchors, and this component moves the few that sit elsewhere on a wide
/// window (<see cref="Placement"/>) and shrinks blocks laid out for a tall one until they fit
/// (<see cref="Fit"/>, never enlarging). It acts only when the canvas's size changes.
/// </summary>
public sealed class CanvasShapeLayout : Behaviour
{
    /// <summary>Width over height from which a canvas counts as wide.</summary>
    public const float WideAspect = 1.2f;
    /// <summary>The shorter side of the canvas, in canvas units.</summary>
    public const float ShortSide = 1080f;

    /// <summary>A rectangle's anchor point and offset on a tall and on a wide canvas (from an aspect of <c>wideFrom</c>).</summary>
    [Serializable]
    public struct Placement
    {
        public RectTransform rect;
        public Vector2 anchor, position, wideAnchor, widePosition;
        public float wideFrom;
    }

    /// <summary>A centred block laid out in a box of <c>size</c> (or <c>wideSize</c> on a wide canvas), scaled down to fit its parent.</summary>
    [Serializable]
    public struct Fit
    {
        public RectTransform rect;
        public Vector2 size, wideSize;
        /// <summary>The parent's size when last fitted.</summary>
        public Vector2 fittedIn;
    }

    public Canvas canvas = null!;
    public List<Placement> placements = new();
    public List<Fit> fits = new();

    private Vector2 applied = new(-1f);

    /// <summary>Whether the canvas was wide when last laid out.</summary>
    public bool IsWide { get; private set; }

    /// <summary>Makes <paramref name="canvas"/>'s shorter side <see cref="ShortSide"/> units and adds the layout to it.</summary>
    public static CanvasShapeLayout AddTo(Canvas canvas)
    {
        canvas.ReferenceResolution = new Vector2(ShortSide, ShortSide);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var layout = canvas.GameObject.AddComponent<CanvasShapeLayout>();
        layout.canvas = canvas;
        return layout;
    }

    public void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 wideAnchor, Vector2 widePosition, float wideFrom = WideAspect)
        => placements.Add(new Placement { rect = rect, anchor = anchor, position = position, wideAnchor = wideAnchor, widePosition = widePosition, wideFrom = wideFrom });

    public void FitInside(RectTransform rect, Vector2 size, Vector2 wideSize) => fits.Add(new Fit { rect = rect, size = size, wideSize = wideSize });

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Lays the registered rectangles out for the canvas's current size, if it changed.</summary>
    public void Apply()
    {
        if (canvas == null) return;
        var size = canvas.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        if (size == applied)
        {
            // The canvas kept its size, but a parent may have shrunk (a banner came).
            RefitChangedParents();
            return;
        }
        applied = size;
        bool wide = size.X >= size.Y * WideAspect;
        IsWide = wide;
        foreach (var p in placements)
        {
            if (p.rect == null) continue;
            wide = size.X >= size.Y * p.wideFrom;
            var anchor = wide ? p.wideAnchor : p.anchor;
            p.rect.AnchorMin = anchor;
            p.rect.AnchorMax = anchor;
            p.rect.AnchoredPosition = wide ? p.widePosition : p.position;
        }
        for (int i = 0; i < fits.Count; i++) Refit(i);
    }

    private void RefitChangedParents()
    {
        for (int i = 0; i < fits.Count; i++)
            if (fits[i].rect != null && ParentSize(fits[i].rect) != fits[i].fittedIn) Refit(i);
    }

    private void Refit(int i)
    {
        var f = fits[i];
        if (f.rect == null) return;
        var room = ParentSize(f.rect);
        var box = IsWide ? f.wideSize : f.size;
        f.rect.SizeDelta = box;
        float k = MathF.Min(1f, MathF.Min(room.X / box.X, room.Y / box.Y));
        f.rect.Transform.LocalScale = new Vector3(k, k, 1f);
        f.fittedIn = room;
        fits[i] = f;
    }

    private static Vector2 ParentSize(RectTransform rect) => rect.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
}

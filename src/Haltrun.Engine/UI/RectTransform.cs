using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// The layout rectangle of a UI object, in the units of its canvas. The object's
/// <see cref="Transform"/> stays the one source of placement: the rectangle writes the local
/// position its anchors and <see cref="AnchoredPosition"/> call for, and a move made through the
/// transform (a tween of <c>Transform.Position</c>, a reparent) is read back into
/// <see cref="AnchoredPosition"/> at the next sync. Scale and rotation (about z) come from
/// <c>Transform.LocalScale</c> and <c>Transform.LocalRotation</c>. Under a screen canvas, world
/// coordinates are screen pixels (origin bottom-left, y up).
/// </summary>
public sealed class RectTransform : Behaviour
{
    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100f, 100f);

    // What the last sync wrote, so a change made through the transform can be told apart.
    private bool synced;
    private Transform? syncedParent;
    private Vector2 syncedLocal, syncedReference;

    /// <summary>Set by a root canvas: the size of the screen in canvas units.</summary>
    internal Vector2? drivenSize;

    public Vector2 AnchorMin { get => anchorMin; set => SetShape(ref anchorMin, value, nameof(AnchorMin)); }
    public Vector2 AnchorMax { get => anchorMax; set => SetShape(ref anchorMax, value, nameof(AnchorMax)); }
    public Vector2 Pivot { get => pivot; set => SetShape(ref pivot, value, nameof(Pivot)); }
    public Vector2 SizeDelta { get => sizeDelta; set => SetShape(ref sizeDelta, value, nameof(SizeDelta)); }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncChain(); return anchoredPosition; }
        set
        {
            CheckFinite(value, nameof(AnchoredPosition));
            SyncChain();
            anchoredPosition = value;
            SyncSelf();
        }
    }

    /// <summary>Width and height in canvas units (before this object's own scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (drivenSize is { } d) return d;
            return ParentSize() * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in this object's local space: its pivot is at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            var p = drivenSize is null ? pivot : new Vector2(0.5f);
            return new Rect(-p.X * s.X, -p.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The root canvas above this object (or on it), if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Sets anchors and size so the rectangle fills its parent, offset by nothing.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        SyncChain();
        anchoredPosition = Vector2.Zero;
        SyncSelf();
        SyncDescendants();
    }

    /// <summary>Sets <see cref="SizeDelta"/> so that <see cref="Size"/> becomes <paramref name="size"/> with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        CheckFinite(size, nameof(size));
        SizeDelta = size - ParentSize() * (anchorMax - anchorMin);
    }

    // --- screen space ---

    /// <summary>The rectangle as drawn on the screen, in pixels.</summary>
    public ScreenQuad GetScreenQuad()
    {
        SyncChain();
        return QuadOf(LocalRect);
    }

    /// <summary>Axis-aligned screen bounds of the rectangle, in pixels.</summary>
    public Rect ScreenRect => GetScreenQuad().Bounds;

    /// <summary>The pivot on the screen, in pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            SyncChain();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Moves the object so its pivot lands on a screen point; <see cref="AnchoredPosition"/> follows.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        CheckFinite(screen, nameof(screen));
        SyncChain();
        var parentT = Transform.Parent;
        Vector2 local = screen;
        if (parentT is not null && !TryInverse(parentT.LocalToWorldMatrix, screen, out local))
            return; // a collapsed parent has no point to move to
        anchoredPosition = local - AnchorReference();
        SyncSelf();
    }

    /// <summary>
    /// A screen point in this rectangle's local space (pivot at the origin). False when the
    /// rectangle has collapsed (a zero scale up the tree) and no point maps into it.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        SyncChain();
        return TryInverse(Transform.LocalToWorldMatrix, screen, out local);
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        SyncChain();
        return ContainsScreenPointSynced(screen);
    }

    internal bool ContainsScreenPointSynced(Vector2 screen)
        => TryInverse(Transform.LocalToWorldMatrix, screen, out var local) && LocalRect.Contains(local);

    internal ScreenQuad QuadOf(Rect local)
    {
        var m = Transform.LocalToWorldMatrix;
        var o = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        var x = Vector3.TransformNormal(new Vector3(local.Width, 0, 0), m);
        var y = Vector3.TransformNormal(new Vector3(0, local.Height, 0), m);
        return new ScreenQuad(new Vector2(o.X, o.Y), new Vector2(x.X, x.Y), new Vector2(y.X, y.Y));
    }

    /// <summary>Inverts the screen-plane part of a local-to-world matrix (rotation about z, scale, translation).</summary>
    private static bool TryInverse(Matrix4x4 m, Vector2 world, out Vector2 local)
    {
        float ax = m.M11, ay = m.M12, bx = m.M21, by = m.M22;
        float det = ax * by - ay * bx;
        if (MathF.Abs(det) < 1e-9f || !float.IsFinite(det)) { local = default; return false; }
        float dx = world.X - m.M41, dy = world.Y - m.M42;
        local = new Vector2((dx * by - dy * bx) / det, (ax * dy - ay * dx) / det);
        return true;
    }

    // --- layout sync ---

    /// <summary>A root canvas places its rectangle over the whole screen.</summary>
    internal void DriveAsScreen(Vector2 size, Vector2 screenCenter, float scale)
    {
        drivenSize = size;
        GameObject.Runtime.Changes.Note(Change.Layout);
        var t = Transform;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = new Vector3(scale, scale, 1f);
        SyncSelf();
        anchoredPosition = screenCenter;
        SyncSelf();
    }

    protected override void Awake() => SyncChain();

    private RectTransform? ParentRect => Transform.Parent?.rect;

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>The point of the parent's rectangle (parent-local) that the anchors and pivot pick.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var prect = parent.LocalRect;
        var psize = prect.Size;
        var lo = prect.Min + psize * anchorMin;
        var hi = prect.Min + psize * anchorMax;
        return lo + (hi - lo) * pivot;
    }

    /// <summary>Reads back a move made through the transform, then writes the local position the layout calls for.</summary>
    internal void SyncSelf()
    {
        var t = Transform;
        var parentT = t.Parent;
        var lp = t.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!synced)
        {
            synced = true;
            syncedParent = parentT;
        }
        else if (!ReferenceEquals(parentT, syncedParent))
        {
            syncedParent = parentT;
            // Reparented keeping the world position: adopt where it now stands.
            if (local != syncedLocal) anchoredPosition = local - AnchorReference();
        }
        else if (local != syncedLocal)
        {
            anchoredPosition = local - syncedReference;
        }
        var reference = AnchorReference();
        var want = reference + anchoredPosition;
        syncedReference = reference;
        syncedLocal = want;
        if (want != local) t.SetLocalPositionFromLayout(new Vector3(want.X, want.Y, lp.Z));
    }

    /// <summary>Syncs the ancestors first (refreshing the root canvas for the screen size), then this one.</summary>
    internal void SyncChain()
    {
        if (ParentRect is { } parent) parent.SyncChain();
        else if (Transform.Parent is null && GameObject.GetComponent<Canvas>() is { } canvas) canvas.RefreshScreen();
        SyncSelf();
    }

    /// <summary>Syncs every rectangle below this one, parents before children.</summary>
    internal void SyncDescendants() => SyncBelow(Transform);

    internal static void SyncBelow(Transform t)
    {
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.rect?.SyncSelf();
            SyncBelow(child);
        }
    }

    private void SetShape(ref Vector2 field, Vector2 value, string what)
    {
        CheckFinite(value, what);
        SyncChain();
        field = value;
        SyncSelf();
        SyncDescendants();
    }

    private void CheckFinite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentOutOfRangeException(what, v, $"RectTransform on '{GameObject.Name}': {what} must be finite.");
    }
}

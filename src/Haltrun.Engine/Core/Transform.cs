using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent. World values are lazy: a change marks the
/// subtree dirty and the matrices are rebuilt when read. <see cref="Version"/> grows on every
/// change of this transform or of an ancestor, so caches (collider bounds) can tell when to refresh.
/// A dirty transform's subtree is dirty already, so marking it again stops there; the version is
/// the newest change stamp along the parent chain, so it needs no walk of the subtree either.
/// Axes follow the engine convention: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true, inverseDirty = true;

    /// <summary>Compare for equality only: it moves to a value not seen before on every change here or above.</summary>
    public long Version
    {
        get
        {
            // Clean: nothing here or above changed since the rebuild that noted it.
            if (!dirty) return builtVersion;
            long v = changeStamp;
            for (var p = parent; p is not null; p = p.parent)
                if (p.changeStamp > v) v = p.changeStamp;
            return v;
        }
    }

    private long changeStamp, builtVersion;

    // The runtime's change record, kept here: every change of a transform is noted in it.
    private ChangeTracker? changes;

    private ChangeTracker Tracker => changes ??= GameObject.Runtime.Changes;

    /// <summary>This object's layout rectangle, if it has one (kept by the component's attach and destroy).</summary>
    internal RectTransform? rect;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Room for <paramref name="capacity"/> children, for objects that gather children in play (a gun's muzzle flashes).</summary>
    public void EnsureChildCapacity(int capacity) => children.EnsureCapacity(capacity);

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        parent?.children.Remove(this);
        parent = newParent;
        Tracker.Note(Change.Hierarchy);
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (parent is null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        EngineRuntime.Current.OnParentChanged(GameObject);
        GameObject.RefreshActive();
    }

    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    // --- local values ---

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(moved: false); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(moved: false); }
    }

    /// <summary>Local Euler angles in degrees, each reported in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    // --- world values ---

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Rebuild(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Rebuild();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get { Rebuild(); return localToWorld.Translation; }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Rebuild(); return worldRotation; }
        set
        {
            localRotation = parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty(moved: false);
        }
    }

    /// <summary>World Euler angles in degrees, each reported in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    /// <summary>World point to local space; the full inverse, scale included.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, in local space unless asked for world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>The layout writing the position it calls for: nothing for a later layout pass to read back.</summary>
    internal void SetLocalPositionFromLayout(Vector3 value)
    {
        localPosition = value;
        MarkDirty(moved: false);
    }

    /// <param name="moved">
    /// The local position or the parent changed. Only those concern a layout pass: it reads back
    /// positions and anchors to parents, while rotation and scale only change the drawn quad.
    /// </param>
    private void MarkDirty(bool moved = true)
    {
        var record = Tracker;
        changeStamp = record.NextTransformStamp();
        record.Note(Change.Transforms);
        if (moved && rect is not null) record.Note(Change.Layout);
        if (dirty) return; // a rebuild cleans the parents first, so the whole subtree is dirty too
        dirty = true;
        inverseDirty = true;
        MarkSubtreeDirty(children);
    }

    private static void MarkSubtreeDirty(List<Transform> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.dirty) continue;
            t.dirty = true;
            t.inverseDirty = true;
            MarkSubtreeDirty(t.children);
        }
    }

    private void Rebuild()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            builtVersion = changeStamp;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            builtVersion = Math.Max(changeStamp, parent.builtVersion); // the parent is clean now
        }
        dirty = false;
        inverseDirty = true;
    }
}

/*
 * Copies a game object tree in ordered passes inside one build scope. CloneTree first builds the
 * new objects with flat component copies and records each source and its copy in a shared map;
 * RemapFields and Remap then use the full map to redirect fields, going down into arrays, lists
 * and records. Only after that do the copies get OnCloned, the new parent, their announcement to
 * the runtime and the source's inactive flags. Awake waits until the outermost build scope closes,
 * so it sees finished fields.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Haltrun.Engine;

/// <summary>
/// Deep clone of an object tree for Instantiate. Fields that refer to objects or components
/// inside the tree are remapped to their clones; references outside the tree are kept.
/// Arrays and lists of engine objects are copied (remapped element by element), and plain
/// records marked [Serializable] are cloned too, so two clones never share a record.
/// Delegates and other references are shared, as with any field copy.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// An open delegate on the protected object.MemberwiseClone copies an instance without a
    /// reflective invoke. No constructor runs, so the copy starts with the source's field values.
    /// </summary>
    private static readonly Func<object, object> memberwiseClone =
        (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>),
            typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var runtime = EngineRuntime.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clonedComponents = new List<Component>();
        GameObject root;
        using (runtime.BeginBuild())
        {
            root = CloneTree(original, map, clonedComponents);
            var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
            // Needs the complete map: a component near the root may refer to one in a child that
            // CloneTree reaches later.
            foreach (var c in clonedComponents) RemapFields(c, map, visited);
            foreach (var c in clonedComponents) c.OnCloned();
            // Parenting comes before OnComponentAdded, which reads ActiveInHierarchy: under an
            // inactive parent the copies are not queued and wake on first activation instead.
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
            foreach (var c in clonedComponents) runtime.OnComponentAdded(c);
            // Still inside the scope, so the copy of an inactive object is switched off before
            // EndBuild looks at it, and its Awake does not run.
            ApplyActive(original, root);
        }
        return root;
    }

    private static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map, List<Component> cloned)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = go;
        // The new object brings its own transform, so the source's is mapped to it here and the
        // loop below passes over it.
        map[src.Transform] = go.Transform;
        var t = go.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)memberwiseClone(c);
            // The flat copy holds the source's id, which GetHashCode returns, so the copy needs
            // its own.
            copy.AssignNewInstanceId();
            copy.IsDestroyed = false;
            // The source's awoken flag is copied too, and EndBuild passes over a behaviour that
            // has it set.
            if (copy is Behaviour b) b.ResetLifecycleForClone();
            // Replaces the copied link to the source's owner; FieldsOf stops below Component, so
            // remapping would not correct it.
            copy.Attach(go);
            go.components.Add(copy);
            go.Runtime.Changes.Note(Change.Components);
            map[c] = copy;
            cloned.Add(copy);
        }
        foreach (var child in src.Transform.children)
        {
            var childClone = CloneTree(child.GameObject, map, cloned);
            childClone.Transform.SetParent(go.Transform, false);
        }
        return go;
    }

    /// <summary>
    /// Walks both trees in step and pairs children by index, so CloneTree has to attach them in
    /// source order. It only switches objects off, never on.
    /// </summary>
    private static void ApplyActive(GameObject src, GameObject clone)
    {
        for (int i = 0; i < src.Transform.children.Count; i++)
            ApplyActive(src.Transform.children[i].GameObject, clone.Transform.children[i].GameObject);
        if (!src.ActiveSelf) clone.SetActive(false);
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types because GetFields on a derived type does not return the private
        // fields of its bases.
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(object); k = k.BaseType)
        {
            // DeclaredOnly keeps an inherited field from being listed once per level. Primitives,
            // enums, strings and delegates are left out, as the flat copy already holds what they
            // need.
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    list.Add(f);
        }
        return list.ToArray();
    });

    private static void RemapFields(object target, Dictionary<EngineObject, EngineObject> map, HashSet<object> visited)
    {
        if (!visited.Add(target)) return;
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            var replaced = Remap(value, f.FieldType, map, visited);
            // Remap returns the same reference when nothing has to change. A struct field is read
            // as a box, so its remapped box has to be written back.
            if (!ReferenceEquals(replaced, value)) f.SetValue(target, replaced);
        }
    }

    private static object Remap(object value, Type declared, Dictionary<EngineObject, EngineObject> map, HashSet<object> visited)
    {
        switch (value)
        {
            // Comes first so that an engine object is looked up and not cloned as a record.
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array arr:
            {
                // Arrays are never shared between an object and its clone.
                var copy = (Array)arr.Clone();
                // The element type decides: an int[] or string[] is done after the flat clone,
                // while an array of components goes through Remap element by element, with nulls
                // left in place.
                if (IsCloneableElement(arr.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(Remap(e, e.GetType(), map, visited), i);
                    }
                return copy;
            }
            case IList list when IsGeneric(value, typeof(List<>)):
            {
                // Lists are copied too; elements that are engine objects or records are remapped.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool remap = IsCloneableElement(value.GetType().GetGenericArguments()[0]);
                foreach (var e in list) copy.Add(e is null || !remap ? e : Remap(e, e.GetType(), map, visited));
                return copy;
            }
            case IEnumerable when IsGeneric(value, typeof(Dictionary<,>)) || IsGeneric(value, typeof(HashSet<>)):
                // The new collection takes over the same entries; keys, values and members are not
                // remapped.
                return Activator.CreateInstance(value.GetType(), value)!;
            default:
                var type = value.GetType();
                if (type.IsClass && IsUserRecord(type) && !typeof(Delegate).IsAssignableFrom(type))
                {
                    var copy = memberwiseClone(value);
                    RemapFields(copy, map, visited);
                    return copy;
                }
                // A struct of three floats has nothing to remap, and reading the field already
                // boxed a copy. Otherwise the fields are changed inside a new box, which the
                // caller stores.
                if (type.IsValueType && !type.IsPrimitive && !type.IsEnum && IsUserRecord(type) && HasReferenceFields(type))
                {
                    var boxed = memberwiseClone(value);
                    RemapFields(boxed, map, visited);
                    return boxed;
                }
                return value;
        }
    }

    private static bool IsGeneric(object value, Type definition)
        => value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == definition;

    private static bool IsCloneableElement(Type t)
        => typeof(EngineObject).IsAssignableFrom(t) || (t.IsClass && IsUserRecord(t));

    /// <summary>A [Serializable] record of the game or engine, never a framework collection.</summary>
#pragma warning disable SYSLIB0050 // the [Serializable] flag is only read as a marker here
    private static bool IsUserRecord(Type t)
        => (t.Attributes & TypeAttributes.Serializable) != 0 && !t.IsArray && t.Assembly != typeof(object).Assembly
           && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    /// <summary>
    /// Counts what FieldsOf keeps, so a nested struct field counts as well, while a string or
    /// delegate field does not.
    /// </summary>
    private static bool HasReferenceFields(Type t) => FieldsOf(t).Length > 0;
}

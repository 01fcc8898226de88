/*
 * Runs the life of game objects and components, from registration through Awake, OnEnable, Start
 * and OnDisable to OnDestroy, and looks them up. A new behaviour reaches OnComponentAdded, which
 * wakes it at once or, inside a build scope, queues it for EndBuild; enabling then enters it in
 * the update lists and queues its Start for RunPendingStarts. Destroy only queues, and Frame
 * drains that queue near its end through DestroyImmediate. The awoken, enableCalled and started
 * flags on each behaviour stop repeats, and a lifecycle callback that throws is logged so that the
 * rest go on.
 */
namespace Haltrun.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>
    /// Register appends and DestroyTree removes, which keeps creation order; the lookups below
    /// return their results in it.
    /// </summary>
    internal readonly List<GameObject> allObjects = new();
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> pendingAwake = new();
    private readonly List<EngineObject> destroyQueue = new();
    private int buildDepth;

    /// <summary>Number of live game objects.</summary>
    public int ObjectCount => allObjects.Count;

    /// <summary>The components a camera drawing <paramref name="cullingMask"/> can see, walked without allocating.</summary>
    public VisibleComponents VisibleComponents(LayerMask cullingMask) => new(allObjects, cullingMask);

    /// <summary>
    /// While a build scope is open, new components do not wake; when the outermost scope closes,
    /// every component created inside it wakes (Awake, OnEnable) in creation order. Scene
    /// builders and Instantiate run inside one, so fields set after AddComponent are seen by Awake.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>
    /// Each scope must be disposed once, as Dispose lowers the shared depth every time it runs; a
    /// using statement does this.
    /// </summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly EngineRuntime runtime;
        internal BuildScope(EngineRuntime r) => runtime = r;
        public void Dispose() => runtime.EndBuild();
    }

    /// <summary>
    /// Closing an inner scope takes the depth from 2 to 1 and wakes nothing; closing the last takes
    /// it to 0 and runs the queue.
    /// </summary>
    private void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Wake in creation order; wakes may create more objects, which wake at once.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            // An Awake that opens and closes its own scope re-enters this method: the inner run
            // starts at the front, skips those already awoken, wakes the rest and clears the list,
            // so this loop then ends on a count of 0. An enumerator would throw.
            var b = pendingAwake[i];
            // One that is inactive now is dropped from the queue but not lost: OnObjectActivity
            // wakes it on activation.
            if (!b.awoken && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) AwakeBehaviour(b);
        }
        pendingAwake.Clear();
    }

    internal void Register(GameObject go)
    {
        go.SceneIndex = Scenes.CreationSceneIndex;
        allObjects.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (!b.GameObject.ActiveInHierarchy) return; // wakes on first activation
        if (buildDepth > 0) { pendingAwake.Add(b); return; }
        AwakeBehaviour(b);
    }

    private void AwakeBehaviour(Behaviour b)
    {
        // Set before the call, so a nested EndBuild or an activation inside Awake does not wake it
        // again.
        b.awoken = true;
        try { b.InvokeAwake(); }
        catch (Exception e) { Debug.LogError($"{b.GetType().Name}.Awake on '{b.GameObjectOrNull?.Name}' failed: {e}", b); }
        // Awake may have disabled, destroyed or deactivated its own object, so these are checked
        // afterwards. OnEnable still follows an Awake that threw.
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) EnableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        if (b.enableCalled) return;
        // Stays set until DisableBehaviour clears it, so OnEnable and OnDisable alternate.
        b.enableCalled = true;
        try { b.InvokeOnEnable(); }
        catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnEnable on '{b.GameObjectOrNull?.Name}' failed: {e}", b); }
        if (!b.enableCalled) return; // switched off again inside OnEnable
        foreach (var list in updateLists) list.Register(b);
        // Switching off and on before the first Start can queue a behaviour twice;
        // RunPendingStarts skips the second entry by its started flag.
        if (!b.started) pendingStarts.Add(b);
    }

    private void DisableBehaviour(Behaviour b)
    {
        if (!b.enableCalled) return;
        // The flag and the update lists are cleared before OnDisable, so a repeated call from
        // inside it returns at once.
        b.enableCalled = false;
        foreach (var list in updateLists) list.Unregister(b);
        try { b.InvokeOnDisable(); }
        catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnDisable on '{b.GameObjectOrNull?.Name}' failed: {e}", b); }
    }

    internal void OnBehaviourActivity(Behaviour b, bool enabled)
    {
        if (enabled) EnableBehaviour(b); else DisableBehaviour(b);
    }

    internal void OnObjectActivity(GameObject go, bool active)
    {
        var list = go.components;
        // Indexed because the callbacks may add or remove components, which would break an
        // enumerator.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (active)
                {
                    // First activation: Awake was held back while the object was inactive, and
                    // AwakeBehaviour goes on to OnEnable itself.
                    if (!b.awoken)
                    {
                        if (buildDepth > 0) pendingAwake.Add(b); else AwakeBehaviour(b);
                    }
                    else if (b.Enabled) EnableBehaviour(b);
                }
                else if (b.awoken) DisableBehaviour(b);
            }
            c.OnOwnerActiveChanged(active);
        }
        if (!active) Routines.StopAllOn(go);
    }

    internal void OnParentChanged(GameObject go) { }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Fixes the batch: if 3 are queued and a Start adds a fourth, 3 are handled and removed,
        // and the fourth waits for the next call.
        int n = pendingStarts.Count;
        for (int i = 0; i < n; i++)
        {
            var b = pendingStarts[i];
            // A behaviour that is off now leaves the list without starting; EnableBehaviour queues
            // it again because started is still false.
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            try { b.InvokeStart(); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.Start on '{b.GameObjectOrNull?.Name}' failed: {e}", b); }
        }
        pendingStarts.RemoveRange(0, n);
    }

    // --- destruction ---

    internal void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its game object.");
        // Queued once at most, and alive until the queue is drained.
        if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    /// <summary>Destroys now, with OnDisable and OnDestroy; for scene unloads and the end of a frame.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                // Only the top of the destroyed tree is unlinked; the objects below keep their
                // links to each other.
                go.Transform.Parent?.children.Remove(go.Transform);
                break;
            case Component c:
                // The callbacks run before the component leaves its owner's list, so OnDestroy can
                // still find it and its siblings there.
                DestroyComponent(c);
                // Clears the transform's shortcut only if it points at this rect, so another one's
                // entry stays.
                if (c is RectTransform rect && ReferenceEquals(rect.GameObject.Transform.rect, rect)) rect.GameObject.Transform.rect = null;
                c.GameObject.components.Remove(c);
                Changes.Note(Change.Components);
                break;
            default: // data assets: nothing in the scene refers to them
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        // Children go before their parent, last child first.
        for (int i = go.Transform.children.Count - 1; i >= 0; i--) DestroyTree(go.Transform.children[i].GameObject);
        foreach (var c in go.components) DestroyComponent(c);
        go.IsDestroyed = true;
        allObjects.Remove(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // A behaviour that never woke gets neither OnDisable nor OnDestroy.
            if (b.awoken) DisableBehaviour(b);
            if (b.awoken)
            {
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnDestroy failed: {e}", b); }
            }
        }
        c.OnComponentDestroyed();
        // Set last, so during the callbacks the component still compares as alive.
        c.IsDestroyed = true;
    }

    private void ProcessDestroyQueue()
    {
        // The count is read on each pass, so objects queued by an OnDestroy go in the same run.
        // One already destroyed with its parent is passed over by DestroyImmediate.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    // --- queries ---

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in allObjects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            // T may be an interface; within one object the first match in component order wins.
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    internal int FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        // Emptied first, so a caller can reuse one list without leftovers.
        results.Clear();
        foreach (var go in allObjects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) results.Add(t);
        }
        return results.Count;
    }

    internal GameObject? FindByName(string name)
    {
        // The match is exact, case included, and among equal names the oldest active object wins.
        foreach (var go in allObjects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in allObjects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    /// <summary>Root objects (no parent), in creation order.</summary>
    public int GetRootObjects(List<GameObject> results)
    {
        results.Clear();
        foreach (var go in allObjects)
            if (!go.IsDestroyed && go.Transform.Parent is null) results.Add(go);
        return results.Count;
    }
}

using System.Collections;

namespace Haltrun.Engine;

/// <summary>
/// A scripted component. Lifecycle, as the engine runs it:
/// <list type="number">
/// <item>Awake: once, when the component is created on an active object, or when its object is
///   first activated. Objects built by a scene builder or cloned by Instantiate are complete
///   (every field set) before any of them wakes; they wake in creation order.</item>
/// <item>OnEnable: after Awake, and each time the component or its object becomes active again.</item>
/// <item>Start: once, before the first FixedUpdate or Update that the component takes part in.</item>
/// <item>FixedUpdate (each fixed step), Update, LateUpdate (each frame), only for types that
///   override them; additions during a pass join the next pass, in insertion order.</item>
/// <item>Trigger and collision callbacks: inside the fixed step, after the simulation.</item>
/// <item>OnDisable: when the component or its object stops being active; deactivating the object
///   stops the component's routines, switching the component off does not.</item>
/// <item>OnDestroy: at the end of the frame in which Destroy was called, or at scene unload.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    /// <summary>One bit per update phase: wanted in that list / present in it (until the next commit).</summary>
    internal byte listed, inList;
    internal LifecycleInfo Info { get; }

    protected Behaviour()
    {
        Info = LifecycleInfo.For(GetType());
    }

    /// <summary>Switching a behaviour off stops its updates and callbacks, not its routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && GameObjectOrNull is { } go && go.ActiveInHierarchy && awoken)
                EngineRuntime.Current.OnBehaviourActivity(this, value);
        }
    }

    public bool IsActiveAndEnabled => enabled && awoken && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Keeps this behaviour's Update, LateUpdate and routines running while the game is paused
    /// (<see cref="EngineRuntime.Paused"/>): for the pause menu itself and what must answer in it.
    /// </summary>
    public bool UpdateWhilePaused { get; set; }

    internal GameObject? GameObjectOrNull => IsDestroyed ? null : GameObject;

    // --- lifecycle (override what you need; the engine finds overrides once per type) ---
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void InvokeTriggerStay(Collider c) => OnTriggerStay(c);
    internal void InvokeTriggerExit(Collider c) => OnTriggerExit(c);
    internal void InvokeCollisionEnter(Collision c) => OnCollisionEnter(c);

    // --- routines ---

    /// <summary>Starts a routine; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    /// <summary>Stops a routine; a routine stopped mid-wait never resumes. Null and finished handles are ignored.</summary>
    public void StopCoroutine(Coroutine? routine) => EngineRuntime.Current.Routines.Stop(routine);

    public void StopAllCoroutines() => EngineRuntime.Current.Routines.StopAll(this);

    /// <summary>A clone starts its life afresh: not awake, not started, in no update list.</summary>
    internal void ResetLifecycleForClone()
    {
        awoken = started = enableCalled = false;
        listed = inList = 0;
    }

    internal override void OnComponentDestroyed()
    {
        EngineRuntime.Current.Routines.StopAll(this);
    }
}

namespace Haltrun.Engine;

/// <summary>A piece of behaviour or data attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? NotAttached();

    // Kept out of the getter so the getter inlines: it is read on every hot path.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    internal bool IsAttached => gameObject is not null;

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        if (this is RectTransform rect) owner.Transform.rect = rect;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public int GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);

    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => GameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Called by the engine when the owning object (or this component) is destroyed.</summary>
    internal virtual void OnComponentDestroyed() { }

    /// <summary>Called when the owner's active-in-hierarchy flag changes.</summary>
    internal virtual void OnOwnerActiveChanged(bool active) { }

    /// <summary>Called by the cloner after every reference of a clone has been remapped.</summary>
    internal virtual void OnCloned() { }
}

using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The pool of one effect: idle clones of <see cref="prefab"/> kept as a stack. An empty pool is
/// refilled by <see cref="DefaultPoolSize"/> clones at once, so bursts do not create one by one.
/// </summary>
public sealed class Factory
{
    public List<RecycleObject> pool = new();
    public int DefaultPoolSize;
    public RecycleObject prefab;
    public Transform? parent;

    private readonly Action<RecycleObject> restore;

    /// <summary>
    /// Objects every pool's refills have created since the process started. Refills allocate by
    /// design, so tools that measure steady play use it to tell refill frames from the rest.
    /// </summary>
    public static long CreatedTotal { get; private set; }

    /// <summary>Objects this pool's refills have created.</summary>
    public int Created { get; private set; }

    public Factory(RecycleObject prefab, int DefaultPoolSize, Transform? parent)
    {
        this.prefab = prefab;
        this.DefaultPoolSize = DefaultPoolSize;
        this.parent = parent;
        restore = Restore;
    }

    public RecycleObject Get()
    {
        if (pool.Count == 0) CreatPool();
        if (pool.Count == 0)
            throw new InvalidOperationException($"Effect pool of '{prefab.Name}' has a pool size of {DefaultPoolSize}; it must be at least 1.");
        int last = pool.Count - 1;
        var obj = pool[last];
        pool.RemoveAt(last);
        obj.GameObject.SetActive(true);
        return obj;
    }

    public void Restore(RecycleObject obj)
    {
        obj.GameObject.SetActive(false);
        pool.Add(obj);
    }

    private void CreatPool()
    {
        // Every object made may come back at once: room for them all, made with them.
        pool.EnsureCapacity(Created + DefaultPoolSize);
        for (int i = 0; i < DefaultPoolSize; i++)
        {
            var clone = EngineObject.Instantiate(prefab);
            Created++;
            CreatedTotal++;
            clone.Initialize(restore);
            if (parent != null) clone.Transform.SetParent(parent, true);
            clone.GameObject.SetActive(false);
            pool.Add(clone);
            clone.Transform.LocalScale = prefab.Transform.LocalScale;
        }
    }
}

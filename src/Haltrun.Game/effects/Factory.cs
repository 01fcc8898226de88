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
        for (int i = 0; i < DefaultPoolSize; i++)
        {
            var clone = EngineObject.Instantiate(prefab);
            clone.Initialize(restore);
            if (parent != null) clone.Transform.SetParent(parent, true);
            clone.GameObject.SetActive(false);
            pool.Add(clone);
            clone.Transform.LocalScale = prefab.Transform.LocalScale;
        }
    }
}

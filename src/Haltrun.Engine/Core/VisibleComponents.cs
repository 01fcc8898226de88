namespace Haltrun.Engine;

/// <summary>
/// What a camera with a culling mask can draw: every component of the live, active objects on the
/// mask's layers, object by object in creation order, each object's components in the order they
/// were added. A struct walk for <c>foreach</c>, allocation-free; valid while no object is created
/// or destroyed (a host walks it while drawing, when no game code runs).
/// </summary>
public readonly struct VisibleComponents
{
    private readonly List<GameObject> objects;
    private readonly int mask;

    internal VisibleComponents(List<GameObject> objects, LayerMask cullingMask)
    {
        this.objects = objects;
        mask = cullingMask.Value;
    }

    public Enumerator GetEnumerator() => new(objects, mask);

    public struct Enumerator
    {
        private readonly List<GameObject> objects;
        private readonly int mask;
        private int objectIndex;
        private List<Component>? components;
        private int componentIndex;

        internal Enumerator(List<GameObject> objects, int mask)
        {
            this.objects = objects;
            this.mask = mask;
            objectIndex = -1;
            components = null;
            componentIndex = 0;
            Current = null!;
        }

        public Component Current { get; private set; }

        public bool MoveNext()
        {
            while (true)
            {
                if (components is not null && ++componentIndex < components.Count)
                {
                    Current = components[componentIndex];
                    return true;
                }
                if (++objectIndex >= objects.Count) return false;
                var go = objects[objectIndex];
                if (go.IsDestroyed || !go.ActiveInHierarchy || (mask & (1 << go.Layer)) == 0) { components = null; continue; }
                components = go.components;
                componentIndex = -1;
            }
        }
    }
}

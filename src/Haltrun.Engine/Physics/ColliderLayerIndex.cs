namespace Haltrun.Engine;

/// <summary>
/// The query side's view of the world's colliders: the switched-on colliders of each layer,
/// remade when colliders come or go or change layer, and for the few masks asked over and over
/// (the cone's and the runners' obstacles) the list of their colliders when there are few enough
/// to test each one instead of walking the grid.
/// </summary>
internal sealed class ColliderLayerIndex
{
    /// <summary>Up to this many colliders on a query's layers, a query tests each of them instead of walking the grid.</summary>
    public const int DirectQueryLimit = 64;

    /// <summary>What the per-layer lists depend on.</summary>
    public const Change Inputs = Change.Colliders | Change.Layers;

    private readonly List<Collider> colliders;
    private readonly List<Collider>[] byLayer = NewLayerLists();
    private readonly int[] expectedOnLayer = new int[32];
    private ChangeKey built;
    private readonly DirectSet[] directSets = { new(), new(), new(), new() };
    private int nextDirectSet;

    public ColliderLayerIndex(List<Collider> colliders) => this.colliders = colliders;

    /// <summary>The owning world's record of changes.</summary>
    public ChangeTracker Changes { get; set; } = new();

    /// <summary>The switched-on colliders of one mask's layers, in layer order, for rays that test each of them.</summary>
    public sealed class DirectSet
    {
        public readonly Collider[] Items = new Collider[DirectQueryLimit];
        public int Mask, Count;
        public ChangeKey Lists; // the layer lists it was copied from
    }

    private static List<Collider>[] NewLayerLists()
    {
        var lists = new List<Collider>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Collider>();
        return lists;
    }

    /// <summary>A collider woke on <paramref name="layer"/>: room for it in that layer's list now, not in play.</summary>
    public void Expect(int layer) => byLayer[layer].EnsureCapacity(++expectedOnLayer[layer]);

    /// <summary>Remakes the per-layer lists if colliders came, went or changed layer since.</summary>
    public void Refresh()
    {
        var key = Changes.Key(Inputs);
        if (built == key) return;
        built = key;
        for (int i = 0; i < byLayer.Length; i++) byLayer[i].Clear();
        for (int i = 0; i < colliders.Count; i++) byLayer[colliders[i].GameObject.Layer].Add(colliders[i]);
    }

    /// <summary>The colliders on one layer as of the last <see cref="Refresh"/>.</summary>
    public List<Collider> OnLayer(int layer) => byLayer[layer];

    /// <summary>The newest shape stamp among the colliders on the mask's layers (every rebuild takes a larger one).</summary>
    public long NewestShape(LayerMask mask)
    {
        Refresh();
        long newest = 0;
        for (int l = 0; l < 32; l++)
        {
            if (!mask.Contains(l)) continue;
            var list = byLayer[l];
            for (int i = 0; i < list.Count; i++)
                if (list[i].shapeStamp > newest) newest = list[i].shapeStamp;
        }
        return newest;
    }

    /// <summary>The mask's colliders when there are few enough to test directly; null when the grid walk is cheaper.</summary>
    public DirectSet? DirectSetFor(LayerMask mask)
    {
        Refresh();
        for (int k = 0; k < directSets.Length; k++)
        {
            var s = directSets[k];
            if (s.Mask == mask.Value && s.Lists == built) return s.Count <= DirectQueryLimit ? s : null;
        }
        var set = directSets[nextDirectSet];
        nextDirectSet = (nextDirectSet + 1) % directSets.Length;
        set.Mask = mask.Value;
        set.Lists = built;
        int n = 0;
        for (int l = 0; l < 32; l++)
        {
            if (!mask.Contains(l)) continue;
            var list = byLayer[l];
            if (n + list.Count <= DirectQueryLimit) list.CopyTo(set.Items, n);
            n += list.Count;
        }
        set.Count = n;
        return n <= DirectQueryLimit ? set : null;
    }
}

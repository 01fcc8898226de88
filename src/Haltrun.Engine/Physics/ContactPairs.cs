using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// The pairs of colliders found touching, kept from one contact pass to the next, and the events
/// their difference makes: a pair gone since the last pass is an exit (triggers), a new one an
/// enter, one still there a stay (triggers). Both passes' lists are in key order, so the two are
/// merged in one walk. The <see cref="Collision"/> passed to OnCollisionEnter is reused for every report.
/// </summary>
internal sealed class ContactPairs
{
    public struct Pair
    {
        public long Key;
        public Collider A, B;          // A has the lower serial
        public Rigidbody? BodyA, BodyB;
        public bool Trigger;
        public Vector3 Point, Normal;  // normal from B towards A
        /// <summary>Where last step's pass keeps this pair, or -1 when it is new.</summary>
        public int Previous;
    }

    private Pair[] previous = new Pair[64];
    private Pair[] current = new Pair[64];
    private Pair[] sortedPairs = new Pair[64];
    private long[] pairKeys = new long[64];
    private int[] pairOrder = new int[64];
    /// <summary>Last pass's pair keys, in order, on their own: the search below reads a few cache lines, not the pairs.</summary>
    private long[] previousKeys = new long[64];
    private int previousCount, currentCount;
    private readonly List<Pair> exits = new(32);
    private readonly List<Pair> enters = new(32);
    private readonly List<Pair> stays = new(64);
    private bool dispatching;
    private readonly Collision report = new();

    /// <summary>Pairs the last pass found.</summary>
    public int PreviousCount => previousCount;

    public ref readonly Pair PreviousAt(int index) => ref previous[index];

    /// <summary>Room for <paramref name="want"/> pairs in a pass, made while a scene is built rather than in play.</summary>
    public void Reserve(int want)
    {
        if (current.Length >= want) return;
        Array.Resize(ref current, want);
        Array.Resize(ref previous, want);
        Array.Resize(ref sortedPairs, want);
        Array.Resize(ref previousKeys, want);
        pairKeys = new long[want];
        pairOrder = new int[want];
    }

    public void BeginPass() => currentCount = 0;

    /// <summary>Orders this pass's pairs, finds the events against the last pass's, and keeps this pass's for the next.</summary>
    public void EndPass()
    {
        SortPairs();
        exits.Clear();
        enters.Clear();
        stays.Clear();
        int a = 0, b = 0;
        while (a < previousCount || b < currentCount)
        {
            if (b >= currentCount || (a < previousCount && previous[a].Key < current[b].Key))
            {
                if (previous[a].Trigger) exits.Add(previous[a]);
                a++;
            }
            else if (a >= previousCount || current[b].Key < previous[a].Key)
            {
                enters.Add(current[b]);
                b++;
            }
            else
            {
                if (current[b].Trigger) stays.Add(current[b]);
                a++;
                b++;
            }
        }
        (previous, current) = (current, previous);
        Array.Clear(current, 0, Math.Max(previousCount, currentCount)); // drop references to colliders that may die
        previousCount = currentCount;
        currentCount = 0;
        for (int i = 0; i < previousCount; i++) previousKeys[i] = previous[i].Key;
    }

    /// <summary>Where last step's contact pass keeps this pair (its list is in key order), or -1 when it did not find it.</summary>
    public int PreviousIndex(long key)
    {
        int n = previousCount;
        if (n == 0) return -1;
        var keys = previousKeys;
        // the last key not above this one, halving without a branch to mispredict
        int lo = 0;
        while (n > 1)
        {
            int half = n >> 1;
            lo = keys[lo + half] <= key ? lo + half : lo;
            n -= half;
        }
        return keys[lo] == key ? lo : -1;
    }

    /// <summary>
    /// Puts this step's pairs in key order for the merge with the last step's. Last step's list is
    /// in key order already, so when every pair was there last step each goes to the slot it held
    /// then (a pile lying still, runners walking on the floor); otherwise the keys are sorted,
    /// rather than the whole pairs.
    /// </summary>
    private void SortPairs()
    {
        int n = currentCount;
        bool sorted = true, known = true;
        for (int i = 1; i < n && sorted; i++) sorted = current[i - 1].Key < current[i].Key;
        if (sorted) return;
        if (pairOrder.Length < previousCount) pairOrder = new int[previous.Length];
        if (sortedPairs.Length < current.Length) sortedPairs = new Pair[current.Length];
        for (int i = 0; i < n && known; i++) known = current[i].Previous >= 0;
        if (known)
        {
            var slot = pairOrder.AsSpan(0, previousCount);
            slot.Fill(-1);
            for (int i = 0; i < n; i++) slot[current[i].Previous] = i;
            int k = 0;
            for (int i = 0; i < slot.Length; i++)
                if (slot[i] >= 0) sortedPairs[k++] = current[slot[i]];
        }
        else
        {
            if (pairKeys.Length < n)
            {
                pairKeys = new long[current.Length];
                pairOrder = new int[current.Length];
            }
            for (int i = 0; i < n; i++)
            {
                pairKeys[i] = current[i].Key;
                pairOrder[i] = i;
            }
            Array.Sort(pairKeys, pairOrder, 0, n);
            for (int i = 0; i < n; i++) sortedPairs[i] = current[pairOrder[i]];
        }
        (current, sortedPairs) = (sortedPairs, current);
        Array.Clear(sortedPairs, 0, n);
    }

    /// <summary>A pair found touching in this pass.</summary>
    public void Add(in Pair p)
    {
        if (currentCount == current.Length)
        {
            Array.Resize(ref current, current.Length * 2);
            Array.Resize(ref previous, current.Length);
            Array.Resize(ref sortedPairs, current.Length);
            Array.Resize(ref previousKeys, current.Length);
        }
        current[currentCount++] = p;
    }

    /// <summary>Delivers the events the last pass found: exits, then enters, then stays, each in pair order.</summary>
    public void Dispatch()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            for (int i = 0; i < exits.Count; i++) SendTrigger(exits[i], TriggerKind.Exit);
            for (int i = 0; i < enters.Count; i++)
            {
                var p = enters[i];
                if (p.Trigger) SendTrigger(p, TriggerKind.Enter);
                else SendCollision(p);
            }
            for (int i = 0; i < stays.Count; i++) SendTrigger(stays[i], TriggerKind.Stay);
        }
        finally
        {
            dispatching = false;
            exits.Clear();
            enters.Clear();
            stays.Clear();
        }
    }

    private enum TriggerKind { Enter, Stay, Exit }

    private static void SendTrigger(in Pair p, TriggerKind kind)
    {
        SendTriggerTo(p.A, p.BodyA, p.B, kind);
        SendTriggerTo(p.B, p.BodyB, p.A, kind);
    }

    private static void SendTriggerTo(Collider self, Rigidbody? body, Collider other, TriggerKind kind)
    {
        var go = self.GameObject;
        TriggerOn(go, other, kind);
        if (body is not null && !ReferenceEquals(body.GameObject, go)) TriggerOn(body.GameObject, other, kind);
    }

    private static void TriggerOn(GameObject go, Collider other, TriggerKind kind)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter: b.InvokeTriggerEnter(other); break;
                    case TriggerKind.Stay: b.InvokeTriggerStay(other); break;
                    default: b.InvokeTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"{b.GetType().Name} on '{go.Name}' failed in its trigger {kind.ToString().ToLowerInvariant()}: {e}", b);
            }
        }
    }

    private void SendCollision(in Pair p)
    {
        var va = VelocityOf(p.BodyA);
        var vb = VelocityOf(p.BodyB);
        report.Set(p.B, p.Point, p.Normal, va - vb, p.BodyB);
        SendCollisionTo(p.A, p.BodyA, report);
        report.Set(p.A, p.Point, -p.Normal, vb - va, p.BodyA);
        SendCollisionTo(p.B, p.BodyB, report);
    }

    private static Vector3 VelocityOf(Rigidbody? b)
        => b is null ? Vector3.Zero : b.IsKinematic ? b.kinematicVelocity : b.stepStartVelocity;

    private static void SendCollisionTo(Collider self, Rigidbody? body, Collision collision)
    {
        var go = self.GameObject;
        CollisionOn(go, collision);
        if (body is not null && !ReferenceEquals(body.GameObject, go)) CollisionOn(body.GameObject, collision);
    }

    private static void CollisionOn(GameObject go, Collision collision)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.InvokeCollisionEnter(collision); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name} on '{go.Name}' failed in its collision enter: {e}", b); }
        }
    }
}

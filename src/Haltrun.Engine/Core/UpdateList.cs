namespace Haltrun.Engine;

/// <summary>
/// Behaviours taking part in one update phase, in insertion order. Additions and removals made
/// during a pass take effect at the start of the next pass.
/// </summary>
internal sealed class UpdateList
{
    private readonly int phase;
    private readonly List<Behaviour> items = new();
    private readonly List<Behaviour> adds = new();
    private bool needsCompaction;

    public UpdateList(int phase) => this.phase = phase;

    public void Register(Behaviour b)
    {
        if (!b.Info.HasPhase(phase)) return;
        b.listed[phase] = true;
        if (b.inList[phase]) return;
        b.inList[phase] = true;
        adds.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        if (!b.listed[phase]) return;
        b.listed[phase] = false;
        needsCompaction = true;
    }

    public void Run()
    {
        Commit();
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (!b.listed[phase] || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case UpdatePhase.Fixed: b.InvokeFixedUpdate(); break;
                    case UpdatePhase.Frame: b.InvokeUpdate(); break;
                    default: b.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"{b.GetType().Name} on '{b.GameObjectOrNull?.Name}' failed in its update: {e}", b);
            }
        }
    }

    private void Commit()
    {
        if (needsCompaction)
        {
            int p = phase;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var b = items[i];
                if (!b.listed[p]) { b.inList[p] = false; items.RemoveAt(i); }
            }
            needsCompaction = false;
        }
        if (adds.Count > 0)
        {
            foreach (var b in adds)
                if (b.listed[phase]) items.Add(b);
                else b.inList[phase] = false;
            adds.Clear();
        }
    }
}

namespace Haltrun.Engine;

/// <summary>
/// Behaviours taking part in one update phase, in insertion order. Additions and removals made
/// during a pass take effect at the start of the next pass.
/// </summary>
internal sealed class UpdateList
{
    private readonly int phase;
    private readonly byte bit;
    private readonly List<Behaviour> items = new();
    private readonly List<Behaviour> adds = new();
    private bool needsCompaction;

    public UpdateList(int phase)
    {
        this.phase = phase;
        bit = (byte)(1 << phase);
    }

    public void Register(Behaviour b)
    {
        if (!b.Info.HasPhase(phase)) return;
        b.listed |= bit;
        if ((b.inList & bit) != 0) return;
        b.inList |= bit;
        adds.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        if ((b.listed & bit) == 0) return;
        b.listed &= (byte)~bit;
        needsCompaction = true;
    }

    /// <param name="paused">The game is paused: only behaviours that update while paused run.</param>
    public void Run(bool paused = false)
    {
        Commit();
        if (paused)
        {
            RunPaused();
            return;
        }
        // One loop per phase: the call is picked once, not per behaviour.
        switch (phase)
        {
            case UpdatePhase.Fixed: RunAll<FixedCall>(); break;
            case UpdatePhase.Frame: RunAll<FrameCall>(); break;
            default: RunAll<LateCall>(); break;
        }
    }

    private interface ICall
    {
        void Invoke(Behaviour b);
    }

    // Struct calls: the loop below is compiled once per phase with its call inlined.
    private struct FixedCall : ICall
    {
        public readonly void Invoke(Behaviour b) => b.InvokeFixedUpdate();
    }

    private struct FrameCall : ICall
    {
        public readonly void Invoke(Behaviour b) => b.InvokeUpdate();
    }

    private struct LateCall : ICall
    {
        public readonly void Invoke(Behaviour b) => b.InvokeLateUpdate();
    }

    // The try sits outside the loop and the loop resumes after a failing behaviour, so the loop
    // itself runs without a protected region per call.
    private void RunAll<TCall>() where TCall : struct, ICall
    {
        var list = items;
        int n = list.Count, i = 0;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    var b = list[i];
                    if ((b.listed & bit) != 0 && b.IsActiveAndEnabled) default(TCall).Invoke(b);
                }
            }
            catch (Exception e) { Failed(list[i++], e); }
        }
    }

    // Kept apart from RunAll so the playing loop stays as it was.
    private void RunPaused()
    {
        var list = items;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if ((b.listed & bit) == 0 || !b.UpdateWhilePaused || !b.IsActiveAndEnabled) continue;
            try
            {
                if (phase == UpdatePhase.Frame) b.InvokeUpdate();
                else if (phase == UpdatePhase.Late) b.InvokeLateUpdate();
            }
            catch (Exception e) { Failed(b, e); }
        }
    }

    private static void Failed(Behaviour b, Exception e)
        => Debug.LogError($"{b.GetType().Name} on '{b.GameObjectOrNull?.Name}' failed in its update: {e}", b);

    private void Commit()
    {
        if (needsCompaction)
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var b = items[i];
                if ((b.listed & bit) == 0) { b.inList &= (byte)~bit; items.RemoveAt(i); }
            }
            needsCompaction = false;
        }
        if (adds.Count > 0)
        {
            foreach (var b in adds)
                if ((b.listed & bit) != 0) items.Add(b);
                else b.inList &= (byte)~bit;
            adds.Clear();
        }
    }
}

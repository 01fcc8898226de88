namespace Haltrun.Engine;

/// <summary>
/// Updates every active animator in the Animation phase of the frame, with the scaled frame
/// time. Animators switched on during the pass join the next one; switched off, they stop at once.
/// </summary>
public sealed class AnimationSystem : IEngineService
{
    private readonly List<Animator?> animators = new();
    private int holes;
    private bool updating;

    /// <summary>Unknown or mistyped parameter names throw when true, log a warning when false.</summary>
    public bool StrictParameters { get; set; }

    public int ActiveCount => animators.Count - holes;

    public void Attach(EngineRuntime runtime)
    {
        StrictParameters = runtime.Platform == RuntimePlatform.Headless;
        runtime.AddPhaseHandler(FramePhase.Animation, Run);
    }

    internal void Register(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (a.systemIndex < 0) return;
        animators[a.systemIndex] = null;
        a.systemIndex = -1;
        holes++;
        if (!updating) Compact();
    }

    private void Run()
    {
        float dt = Time.DeltaTime;
        updating = true;
        try
        {
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a is not null && a.IsActiveAndEnabled) a.Advance(dt);
            }
        }
        finally
        {
            updating = false;
            if (holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }
}

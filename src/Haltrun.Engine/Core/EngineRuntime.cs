namespace Haltrun.Engine;

/// <summary>
/// One running engine: clocks, input, objects, update lists, routines, systems and scenes.
/// Exactly one runs at a time (<see cref="Current"/>); creating a host creates a new one, which
/// is also what resets the game's static state between tests.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private static EngineRuntime? current;

    public static EngineRuntime Current => current ?? throw new InvalidOperationException("No engine runtime is running: create a host (HeadlessHost or the desktop host) first.");

    public static EngineRuntime? CurrentOrNull => current;

    /// <summary>Raised when a new runtime starts; layers above reset their process-wide state here.</summary>
    public static event Action<EngineRuntime>? RuntimeCreated;

    private readonly Dictionary<Type, IEngineService> services = new();
    private readonly List<Action>[] phaseHandlers;
    internal readonly UpdateList[] updateLists = { new(UpdatePhase.Fixed), new(UpdatePhase.Frame), new(UpdatePhase.Late) };

    public EngineRuntime(string dataPath, RuntimePlatform platform = RuntimePlatform.Headless, int seed = 12345)
    {
        current?.Dispose();
        current = this;
        DataPath = dataPath;
        Platform = platform;
        Random = new System.Random(seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManagerState(this);
        phaseHandlers = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < phaseHandlers.Length; i++) phaseHandlers[i] = new List<Action>();
        RuntimeCreated?.Invoke(this);
    }

    public Clock Clock { get; } = new();

    /// <summary>What changed in this runtime, by kind: the one record caches are checked against.</summary>
    internal ChangeTracker Changes { get; } = new();
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public MainThreadContext SyncContext { get; } = new();
    public LogSinkList LogSinks { get; } = new();
    public SceneManagerState Scenes { get; }
    public System.Random Random { get; set; }
    public string DataPath { get; }
    public RuntimePlatform Platform { get; }
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public int TargetFrameRate { get; set; } = -1;
    public string AppVersion { get; set; } = "1.0.0";
    public bool QuitRequested { get; set; }

    /// <summary>
    /// The game is paused: scaled time stands still (so no fixed steps, tweens, animation or
    /// scaled waits), Update and LateUpdate run only for behaviours that
    /// <see cref="Behaviour.UpdateWhilePaused"/>, routines resume only on real time, tasks and
    /// awaitables (or when their owner updates while paused), and sound holds. Pointer events,
    /// task continuations and drawing go on, so menus and the services keep working.
    /// </summary>
    public bool Paused
    {
        get => Clock.Paused;
        set => Clock.Paused = value;
    }

    /// <summary>Full screen as the game wants it; the desktop host applies changes.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Vertical sync as the game wants it; the desktop host applies changes.</summary>
    public bool VSync { get; set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The per-runtime system of this type, created (and attached) on first use.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T Service<T>() where T : class, IEngineService, new()
        => ReferenceEquals(ServiceSlot<T>.Owner, this) ? ServiceSlot<T>.Value! : FindService<T>();

    private T FindService<T>() where T : class, IEngineService, new()
    {
        if (!services.TryGetValue(typeof(T), out var s))
        {
            var created = new T();
            services[typeof(T)] = created;
            slotReleases.Add(ServiceSlot<T>.Release);
            created.Attach(this);
            s = created;
        }
        ServiceSlot<T>.Value = (T)s;
        ServiceSlot<T>.Owner = this;
        return (T)s;
    }

    /// <summary>
    /// The running runtime's service of one type, in a static per type: the physics facade, the
    /// navigation and the event system are asked for theirs many times a frame, and a dictionary
    /// lookup by type each time showed in profiles. A slot answers only for the runtime that filled it.
    /// </summary>
    private static class ServiceSlot<T> where T : class
    {
        public static EngineRuntime? Owner;
        public static T? Value;

        /// <summary>Lets go of a runtime's service when it ends, unless a newer runtime took the slot.</summary>
        public static void Release(EngineRuntime ending)
        {
            if (!ReferenceEquals(Owner, ending)) return;
            Owner = null;
            Value = null;
        }
    }

    private readonly List<Action<EngineRuntime>> slotReleases = new();

    public bool HasService<T>() where T : class, IEngineService => services.ContainsKey(typeof(T));

    public void AddPhaseHandler(FramePhase phase, Action handler) => phaseHandlers[(int)phase].Add(handler);

    public void RemovePhaseHandler(FramePhase phase, Action handler) => phaseHandlers[(int)phase].Remove(handler);

    private void RunPhase(FramePhase phase)
    {
        var list = phaseHandlers[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogError($"Engine system failed in {phase}: {e}"); }
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds, in the documented order.</summary>
    public void Frame(double deltaTime)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(EngineRuntime));
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        SyncContext.BindToCurrentThread();
        try
        {
            Clock.BeginFrame(deltaTime);
            Input.BeginFrame();
            RunPhase(FramePhase.PointerEvents);
            SyncContext.Pump();

            while (Clock.NextFixedStepDue())
            {
                Clock.FixedTime += Clock.FixedDeltaTime;
                Clock.FixedStepCount++;
                Clock.InFixedStep = true;
                try
                {
                    RunPendingStarts();
                    updateLists[UpdatePhase.Fixed].Run();
                    RunPhase(FramePhase.FixedStep);
                    RunPhase(FramePhase.Physics);
                    Routines.RunFixedPass();
                }
                finally { Clock.InFixedStep = false; }
            }

            RunPendingStarts();
            bool paused = Paused;
            updateLists[UpdatePhase.Frame].Run(paused);
            Routines.RunFramePass(paused);
            RunPhase(FramePhase.FrameTweens);
            RunPhase(FramePhase.Animation);
            updateLists[UpdatePhase.Late].Run(paused);
            RunPhase(FramePhase.Render);
            Routines.RunEndOfFramePass(paused);
            RunPhase(FramePhase.EndOfFrame);
            ProcessDestroyQueue();
            Scenes.ProcessPendingLoad();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var s in services.Values)
            if (s is IDisposable d) d.Dispose();
        foreach (var release in slotReleases) release(this);
        foreach (var go in allObjects)
        {
            go.IsDestroyed = true;
            foreach (var c in go.components) c.IsDestroyed = true;
        }
        allObjects.Clear();
        if (ReferenceEquals(current, this)) current = null;
    }
}

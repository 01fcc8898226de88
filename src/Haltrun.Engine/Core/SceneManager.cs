namespace Haltrun.Engine;

/// <summary>A loaded scene as game code sees it.</summary>
public readonly record struct Scene(int BuildIndex, string Name)
{
    public bool IsValid => BuildIndex >= 0;
}

/// <summary>
/// Scenes registered by build index (0 = start-up, 1..N = levels). A load replaces the current
/// scene at the end of the frame; objects kept with DontDestroyOnLoad survive it.
/// </summary>
public sealed class SceneManagerState
{
    public const int PersistentSceneIndex = -1;

    private readonly EngineRuntime runtime;
    private readonly SortedDictionary<int, (string Name, Action Build)> registry = new();
    private readonly HashSet<GameObject> persistentRoots = new();
    private int? pendingLoad;
    private int? loadingIndex;

    internal SceneManagerState(EngineRuntime runtime) => this.runtime = runtime;

    public Scene ActiveScene { get; private set; } = new(-1, "");

    /// <summary>Number of registered scenes (the highest index + 1 when they are contiguous).</summary>
    public int SceneCount => registry.Count;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    internal int CreationSceneIndex => loadingIndex ?? ActiveScene.BuildIndex;

    public void Register(int buildIndex, string name, Action build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "Build indices start at 0.");
        registry[buildIndex] = (name, build);
    }

    public bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => registry.TryGetValue(buildIndex, out var e) ? e.Name : "";

    /// <summary>Asks for a load at the end of this frame; the last request of a frame wins.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene is registered with build index {buildIndex} (there are {registry.Count}).");
        pendingLoad = buildIndex;
    }

    public bool IsLoadPending => pendingLoad.HasValue;

    internal void MarkPersistent(GameObject root)
    {
        persistentRoots.Add(root);
        MarkTree(root);
    }

    private static void MarkTree(GameObject go)
    {
        go.SceneIndex = PersistentSceneIndex;
        foreach (var c in go.Transform.children) MarkTree(c.GameObject);
    }

    public bool IsPersistent(GameObject go) => persistentRoots.Contains(go.Transform.Root.GameObject);

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is not int index) return;
        pendingLoad = null;
        LoadNow(index);
    }

    /// <summary>Unloads the current scene and builds <paramref name="buildIndex"/> at once.</summary>
    public void LoadNow(int buildIndex)
    {
        if (!registry.TryGetValue(buildIndex, out var entry))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene is registered with build index {buildIndex}.");
        var roots = new List<GameObject>();
        runtime.GetRootObjects(roots);
        persistentRoots.RemoveWhere(static r => r.IsDestroyed);
        foreach (var root in roots)
            if (!persistentRoots.Contains(root)) runtime.DestroyImmediate(root);

        ActiveScene = new Scene(buildIndex, entry.Name);
        loadingIndex = buildIndex;
        try
        {
            using (runtime.BeginBuild()) entry.Build();
        }
        finally { loadingIndex = null; }
        SceneLoaded?.Invoke(ActiveScene);
    }
}

/// <summary>Scene loading as game code calls it.</summary>
public static class SceneManager
{
    private static SceneManagerState S => EngineRuntime.Current.Scenes;

    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);

    public static Scene GetActiveScene() => S.ActiveScene;

    public static int SceneCountInBuildSettings => S.SceneCount;
}

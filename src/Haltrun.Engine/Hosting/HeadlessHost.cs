using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Runs the engine without a window: exact frame times, injected pointer and keys, the scene
/// open for assertions. Tests and tools use it; creating one replaces any running runtime.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? tempDir;

    /// <param name="dataPath">Saved-files folder; a fresh temporary folder (deleted on dispose) when null.</param>
    public HeadlessHost(string? dataPath = null, int seed = 12345, double frameTime = 1.0 / 60.0, int width = 540, int height = 960)
    {
        if (dataPath is null)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "haltrun-test-" + Guid.NewGuid().ToString("N"));
            dataPath = tempDir;
        }
        Runtime = new EngineRuntime(DataFolder.Prepare(dataPath), RuntimePlatform.Headless, seed)
        {
            ScreenWidth = width,
            ScreenHeight = height,
        };
        Runtime.LogSinks.Add(Log);
        FrameTime = frameTime;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Every engine log entry of this host.</summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>Real seconds each frame lasts.</summary>
    public double FrameTime { get; set; }

    public Vector2 PointerPosition { get; private set; } = new(270, 300);

    /// <summary>Builds objects inside a build scope, so they wake together as a scene's objects do.</summary>
    public void Build(Action build)
    {
        using (Runtime.BeginBuild()) build();
    }

    public void RegisterScene(int buildIndex, string name, Action build) => Runtime.Scenes.Register(buildIndex, name, build);

    /// <summary>Replaces the current scene at once (no frame passes).</summary>
    public void LoadScene(int buildIndex) => Runtime.Scenes.LoadNow(buildIndex);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Press(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        Runtime.Input.SetPointer(true, screenPosition);
    }

    public void Press() => Press(PointerPosition);

    public void Drag(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        Runtime.Input.SetPointer(true, screenPosition);
    }

    public void Release()
    {
        Runtime.Input.SetPointer(false, PointerPosition);
    }

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screenPosition)
    {
        Press(screenPosition);
        Step();
        Release();
        Step();
    }

    public void SetKey(Key key, bool pressed) => Runtime.Input.SetKey(key, pressed);

    public GameObject? Find(string name) => Runtime.FindByName(name);

    public void Dispose()
    {
        Runtime.Dispose();
        if (tempDir is not null)
        {
            try { Directory.Delete(tempDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

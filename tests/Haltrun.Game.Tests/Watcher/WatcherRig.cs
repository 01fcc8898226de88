/*
 * Puts a watcher, its gauge and a sound manager on a headless host and records what the watcher
 * does frame by frame. Call Start once after construction, then advance with Step or the StepUntil
 * methods; stepping Host directly skips the recording. Chants are found by polling: after each
 * frame Collect notes the clip on the chant source and clears it. The static Pattern and Step
 * methods build the configuration the constructor takes.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Watcher;

/// <summary>A watcher with its gauge and sound manager in an otherwise empty scene; one fixed step per frame.</summary>
internal sealed class WatcherRig : IDisposable
{
    public const float Frame = 0.02f;

    public readonly HeadlessHost Host = new(frameTime: Frame);
    public Detector Detector = null!;
    public IntervalEaseUI Gauge = null!;
    public SoundManager Sound = null!;
    /// <summary>
    /// The count is taken during the call. A chant started in the same frame is not in it yet,
    /// because Collect runs after the frame.
    /// </summary>
    public readonly List<(float moving, float stop, int chantsBefore)> Calls = new();
    /// <summary>Chants started so far: clip name and the length the sound manager stretched it to.</summary>
    public readonly List<(string clip, float duration)> Chants = new();

    public WatcherRig(DetectorPattern pattern)
    {
        Host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            Gauge = WatcherFactory.CreateIntervalGauge(canvas.Transform, new Vector2(0f, 400f), new Vector2(400f, 40f));
            Sound = SoundFactory.Create(SoundFactory.CreateChants());
            Detector = WatcherFactory.CreateWatcher(new Vector3(0f, 0f, 50f), pattern);
        });
    }

    public FieldOfView Cone => Detector.fieldOfView;

    public bool Looking => Cone.GameObject.ActiveSelf;

    public bool EyesOn => Detector.eyes.All(e => e.GameObject.ActiveSelf);

    public float Yaw => Detector.Transform.EulerAngles.Y;

    private AudioSource ChantSource => Sound.soundInfos.Single(i => i.id == "Haltrun").SoundAudioSource!;

    public void Start(bool withRivals = true)
    {
        Action<float, float>? rivals = withRivals ? (m, s) => Calls.Add((m, s, Chants.Count)) : null;
        Detector.Initialize(rivals);
        // Catches a chant started by Initialize itself, before the first frame can replace it.
        Collect();
    }

    /// <summary>Steps frames, noting each chant the watcher starts (at most one a frame).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Collect();
        }
    }

    /// <summary>
    /// Checks the condition before each step, so it may take none. It ends silently at maxFrames,
    /// so the caller has to check the outcome.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
    }

    private void Collect()
    {
        var source = ChantSource;
        if (source.Clip is null) return;
        // A 1 s clip played at pitch 0.5 lasts 2 s.
        Chants.Add((source.Clip.Name, source.Clip.Length / source.Pitch));
        // Marks the chant as noted; left in place, it would be added again after each frame.
        source.Clip = null;
    }

    /// <summary>Frames until the cone's activity becomes <paramref name="active"/>.</summary>
    public int StepUntilLooking(bool active)
    {
        int frames = 0;
        while (Looking != active)
        {
            Step();
            // Stops a hang after 10,000 frames, 200 s of game time. A cone already in the wanted
            // state returns 0 without stepping.
            if (++frames > 10_000) throw new InvalidOperationException("The watcher never changed phase.");
        }
        return frames;
    }

    /// <summary>
    /// The two clips are silent but named differently, so the names in Chants tell which ease entry
    /// was used.
    /// </summary>
    public static DetectorPattern Pattern(float returnDuration, params DetectorPattern.Pattern[] patterns)
    {
        var linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return new DetectorPattern
        {
            IntervalInfo = new DetectorIntervalInfo
            {
                easeInfos = new[]
                {
                    new DetectorIntervalInfo.EaseInfo { Ease = linear, clip = AudioSynth.Silence("chant", 1f) },
                    new DetectorIntervalInfo.EaseInfo { Ease = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f), clip = AudioSynth.Silence("chant2", 1f) },
                },
            },
            patterns = patterns,
            returnDuration = returnDuration,
            returnEase = linear,
        };
    }

    /// <summary>
    /// An overload of the frame-stepping Step, chosen by its bool argument. The default times are
    /// 50, 25 and 20 frames long.
    /// </summary>
    public static DetectorPattern.Pattern Step(bool clockwise, float interval = 1f, float duration = 0.5f, float look = 0.4f, int info = 0)
        => new()
        {
            clockwise = clockwise,
            IntervalInfoNum = info,
            interval = interval,
            duration = duration,
            ease = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            stopDuration_AfterRotation = look,
        };

    public void Dispose() => Host.Dispose();
}

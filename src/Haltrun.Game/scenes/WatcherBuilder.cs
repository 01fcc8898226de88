using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The watcher with its vision cone and patterns, its on-screen gauge, and the guns.</summary>
public static class WatcherBuilder
{
    public static readonly Vector2 GaugeSize = new(280f, 38f);
    /// <summary>The bar sits at the slot's right, low enough for its caption: its signal light hangs off its left end.</summary>
    public static readonly Vector2 GaugeOffset = new(SessionUiFactory.WatcherGaugeSlotSize.X / 2f - GaugeSize.X / 2f, -30f);

    /// <param name="chants">The synthesised chant tunes; a pattern's chant name picks one ("haltrun-fast" the second).</param>
    public static Detector Build(LevelData level, AudioClip[] chants)
    {
        var w = level.Watcher!;
        var info = new DetectorIntervalInfo { easeInfos = new DetectorIntervalInfo.EaseInfo[w.IntervalInfos.Count] };
        for (int i = 0; i < w.IntervalInfos.Count; i++)
        {
            info.easeInfos[i].Ease = CurvePresets.ToCurve(w.IntervalInfos[i].Ease);
            info.easeInfos[i].clip = Chant(chants, w.IntervalInfos[i].Chant);
        }
        var pattern = new DetectorPattern
        {
            IntervalInfo = info,
            patterns = new DetectorPattern.Pattern[w.Patterns.Count],
            returnDuration = w.ReturnDuration,
            returnEase = CurvePresets.ToCurve(w.ReturnEase),
        };
        for (int i = 0; i < w.Patterns.Count; i++)
        {
            var p = w.Patterns[i];
            pattern.patterns[i] = new DetectorPattern.Pattern
            {
                clockwise = p.Clockwise,
                IntervalInfoNum = p.IntervalInfoNum,
                interval = p.Interval,
                duration = p.Duration,
                ease = CurvePresets.ToCurve(p.Ease),
                stopDuration_AfterRotation = p.StopDurationAfterRotation,
            };
        }

        // Back to the field at yaw 0; it turns to yaw 180 to look.
        var detector = WatcherFactory.CreateWatcher(new Vector3(w.X, 0, w.Z), pattern);
        var v = w.Vision;
        var cone = detector.fieldOfView;
        cone.viewRadius = v.ViewRadius;
        cone.viewAngle = v.ViewAngle;
        cone.meshResolution = v.MeshResolution;
        cone.edgeResolveIterations = v.EdgeResolveIterations;
        cone.edgeDstThreshold = v.EdgeDstThreshold;
        cone.Transform.LocalPosition = new Vector3(0, v.Height, 0);
        // The cone waits switched off until the watcher's first turn; left on, its fan would
        // show over the lobby, since it points away from the field until the watcher turns.
        cone.GameObject.SetActive(false);
        return detector;
    }

    private static AudioClip Chant(AudioClip[] chants, string name)
    {
        int index = name == LevelDefaults.FastChant ? 1 : 0;
        return chants[Math.Min(index, chants.Length - 1)];
    }

    public static GunParent BuildGuns(LevelData level)
    {
        var root = new GameObject("Guns");
        var guns = new Gun[level.Guns.Count];
        for (int i = 0; i < guns.Length; i++)
        {
            var g = level.Guns[i];
            guns[i] = HazardFactory.CreateGun(new Vector3(g.X, g.Y - 1.7f, g.Z), root.Transform);
        }
        return HazardFactory.CreateGunParent(guns);
    }

    public static IntervalEaseUI BuildGauge(RectTransform slot) => WatcherFactory.CreateIntervalGauge(slot.Transform, GaugeOffset, GaugeSize);
}

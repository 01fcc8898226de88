using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The watcher with its vision cone and patterns, its on-screen gauge, and the guns.</summary>
public static class WatcherBuilder
{
    public static Detector Build(LevelData level, AudioClip[] chants)
    {
        var w = level.Watcher!;
        var body = GameObject.CreatePrimitive(PrimitiveShape.Capsule, "Watcher");
        body.Transform.Position = new Vector3(w.X, 0, w.Z);
        var detector = body.AddComponent<Detector>();
        var pattern = new DetectorPattern { returnDuration = w.ReturnDuration };
        pattern.patterns = new DetectorPattern.Pattern[w.Patterns.Count];
        for (int i = 0; i < w.Patterns.Count; i++) pattern.patterns[i].interval = w.Patterns[i].Interval;
        detector.pattern = pattern;
        var cone = new GameObject("FieldOfView");
        cone.Transform.SetParent(body.Transform, false);
        detector.fieldOfView = cone.AddComponent<FieldOfView>();
        return detector;
    }

    public static GunParent BuildGuns(LevelData level) => new GameObject("Guns").AddComponent<GunParent>();

    public static void BuildGauge(RectTransform slot) { }
}

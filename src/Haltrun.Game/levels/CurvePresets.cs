using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Curve names a level file may use instead of explicit keys, and the curves they make.</summary>
public static class CurvePresets
{
    public static readonly string[] Names = { "linear", "easeIn", "easeOut", "easeInOut", "constant" };

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>The curve a checked <see cref="CurveData"/> stands for, over normalised time 0 to 1.</summary>
    public static AnimationCurve ToCurve(CurveData data)
    {
        if (data.Keys is { } keys)
        {
            var frames = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++)
                frames[i] = keys[i].Length == 4 ? new Keyframe(keys[i][0], keys[i][1], keys[i][2], keys[i][3]) : new Keyframe(keys[i][0], keys[i][1]);
            return new AnimationCurve(frames);
        }
        return data.Preset switch
        {
            "linear" => AnimationCurve.Linear(0, 0, 1, 1),
            "easeIn" => new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2)),
            "easeOut" => new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(1, 1, 0, 0)),
            "easeInOut" => AnimationCurve.EaseInOut(0, 0, 1, 1),
            "constant" => AnimationCurve.Constant(0, 1, 1),
            _ => throw new ArgumentException($"\"{data.Preset}\" is not a known curve.", nameof(data)),
        };
    }
}

/*
 * Measures the per-frame cost of tweens that never end. Run creates one transform per tween, deals
 * out position, rotation and sequence tweens in turn, and then steps the host for 600 warm-up and
 * 3000 measured frames. Creation falls outside the measured part.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Bench;

/// <summary>Steady play with many endless tweens: time and bytes allocated per frame.</summary>
public sealed class TweensBench : IBenchmark
{
    public string Name => "tweens";

    public string Description => "N endless transform, value and sequence tweens (default 600): ms and bytes per frame";

    public int Run(string[] args)
    {
        int n = args.Length > 0 ? int.Parse(args[0]) : 600;
        using var host = new HeadlessHost(frameTime: 1.0 / 60.0);
        var transforms = new Transform[n];
        host.Build(() =>
        {
            for (int i = 0; i < n; i++) transforms[i] = new GameObject("t" + i).Transform;
        });
        var values = new float[n];
        for (int i = 0; i < n; i++)
        {
            var t = transforms[i];
            // The lambdas below run long after the loop, when i equals n and would index past the
            // array; each needs its own copy.
            int k = i;
            switch (i % 3)
            {
                case 0:
                    // Durations vary from 0.5 to 1.1 s so that the loops do not all turn around in
                    // the same frame.
                    t.TweenPosition(new Vector3(1, 2, 3), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    t.TweenRotation(new Vector3(0, 180, 0), 0.7f).SetLoops(-1).SetUpdate(TweenUpdateMode.Fixed);
                    break;
                default:
                    Tween.CreateSequence()
                        .Append(Tween.To(() => values[k], v => values[k] = v, 1f, 0.3f).SetEase(AnimationCurve.EaseInOut(0, 0, 1, 1)))
                        .Append(t.TweenScale(2f, 0.2f).SetEase(Ease.OutElastic))
                        .AppendCallback(() => values[k] = 0)
                        .SetLoops(-1);
                    break;
            }
        }
        var (mean, p99, bytes) = Measure.Steps(600, 3000, () => host.Step());
        Console.WriteLine($"tweens {n}: {mean:0.000} ms/frame mean, {p99:0.000} ms p99, {bytes} bytes/frame");
        return 0;
    }
}

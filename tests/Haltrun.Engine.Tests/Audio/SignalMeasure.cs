namespace Haltrun.Engine.Tests.Audio;

/// <summary>Small measurements on rendered sound.</summary>
internal static class SignalMeasure
{
    /// <summary>Rising zero crossings per second over the span (a tone's frequency).</summary>
    public static float Frequency(ReadOnlySpan<float> s, int sampleRate)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        return crossings / (s.Length / (float)sampleRate);
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0;
        foreach (var x in s) m = Math.Max(m, Math.Abs(x));
        return m;
    }
}

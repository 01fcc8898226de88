using System.Globalization;

namespace Haltrun.Engine;

/// <summary>One note of a melody: a frequency in Hz (0 for a rest) held for a duration in seconds.</summary>
public readonly record struct Note(float Frequency, float Duration)
{
    private static readonly int[] semitoneOfLetter = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    public bool IsRest => Frequency <= 0f;

    public static Note Rest(float duration) => new(0f, duration);

    /// <summary>A note by name: letter, optional '#' or 'b', octave ("A4" = 440 Hz, "C#5", "Eb3").</summary>
    public static Note Named(string name, float duration) => new(FrequencyOf(name), duration);

    public static float FrequencyOf(string name)
    {
        if (!TryFrequencyOf(name, out float f))
            throw new FormatException($"\"{name}\" is not a note name such as A4, C#5 or Eb3.");
        return f;
    }

    public static bool TryFrequencyOf(string name, out float frequency)
    {
        frequency = 0;
        if (string.IsNullOrEmpty(name)) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = semitoneOfLetter[letter - 'A'];
        int i = 1;
        if (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 9)
            return false;
        int midi = (octave + 1) * 12 + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    /// <summary>
    /// Parses a melody written as space-separated "name:seconds" items, "-" for a rest:
    /// "C5:0.25 E5:0.25 -:0.1 G5:0.5".
    /// </summary>
    public static Note[] Sequence(string melody)
    {
        ArgumentNullException.ThrowIfNull(melody);
        var items = melody.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var notes = new Note[items.Length];
        for (int k = 0; k < items.Length; k++)
        {
            var item = items[k];
            int colon = item.IndexOf(':');
            if (colon <= 0 || !float.TryParse(item.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float d) || !(d > 0) || float.IsInfinity(d))
                throw new FormatException($"Melody item {k + 1} \"{item}\" is not of the form name:seconds with a positive duration.");
            var name = item[..colon];
            if (name == "-") notes[k] = Rest(d);
            else if (TryFrequencyOf(name, out float f)) notes[k] = new Note(f, d);
            else throw new FormatException($"Melody item {k + 1} \"{item}\": \"{name}\" is not a note name such as A4, C#5 or Eb3.");
        }
        return notes;
    }
}

namespace Haltrun.Game;

public static class StringExtensions
{
    /// <summary>The pieces between occurrences of <paramref name="separator"/>, empty pieces dropped.</summary>
    public static string[] SplitWithoutEmpty(this string text, char separator)
        => text.Split(separator, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The pieces between occurrences of the string <paramref name="separator"/>, empty pieces kept.</summary>
    public static string[] Split(this string text, string separator)
        => text.Split(separator, StringSplitOptions.None);

    /// <summary>At most <paramref name="count"/> pieces; the last holds the rest of the text, separators included.</summary>
    public static string[] Split(this string text, char separator, int count)
        => text.Split(separator, count, StringSplitOptions.None);
}

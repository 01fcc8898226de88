using System.Security.Cryptography;
using System.Text;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Stateless helpers available to all code. Anything touching the engine runs on the main
/// thread; the rest may run anywhere. Split by theme over the Utilities.*.cs files.
/// </summary>
public static partial class Utilities
{
    public delegate R MapFunc<T, R>(T arg);

    public delegate bool FilterFunc<T>(T arg);

    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Milliseconds since 1970-01-01 UTC, with the clock's 100 ns ticks as the fraction (not rounded).</summary>
    public static double SystemTimeInMilliseconds => (DateTime.UtcNow - UnixEpoch).TotalMilliseconds;

    /// <summary>A new list holding <paramref name="func"/> of each element, in order.</summary>
    public static List<R> Map<T, R>(List<T> list, MapFunc<T, R> func)
    {
        var result = new List<R>(list.Count);
        for (int i = 0; i < list.Count; i++) result.Add(func(list[i]));
        return result;
    }

    /// <summary>Removes, in place, every element for which <paramref name="func"/> is true (it selects what goes).</summary>
    public static void Filter<T>(List<T> list, FilterFunc<T> func)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (func(list[i])) list.RemoveAt(i);
    }

    public static void SwapValue<T>(ref T value1, ref T value2) => (value1, value2) = (value2, value1);

    public static float EaseOut(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    public static float EaseIn(float t) => t * t * t;

    /// <summary>ASCII capitals only; accented and other letters come back unchanged.</summary>
    public static char CharToLower(char c) => c is >= 'A' and <= 'Z' ? (char)(c + ('a' - 'A')) : c;

    /// <summary>
    /// The largest common divisor above 1, searched down from the smaller value; 1 when the smaller
    /// value is 1 or less (so zero and negative inputs give 1) or the two share no divisor.
    /// </summary>
    public static int GCD(int a, int b)
    {
        for (int d = Math.Min(a, b); d > 1; d--)
            if (a % d == 0 && b % d == 0) return d;
        return 1;
    }

    /// <summary>MD5 of the ASCII bytes (other characters count as '?'), as 32 lower-case hex digits.</summary>
    public static string CalculateMD5Hash(string input)
    {
        byte[] hash = MD5.HashData(Encoding.ASCII.GetBytes(input));
        var sb = new StringBuilder(hash.Length * 2);
        foreach (byte b in hash) sb.Append(b.ToString("x2"));
        return sb.ToString();
    }

    /// <summary>
    /// True when both lists hold the same elements the same number of times, in any order.
    /// Consumes both lists: matched elements are removed, so on true both end empty.
    /// </summary>
    public static bool CompareLists<T>(List<T> list1, List<T> list2)
    {
        if (list1.Count != list2.Count) return false;
        var eq = EqualityComparer<T>.Default;
        for (int i = list1.Count - 1; i >= 0; i--)
        {
            int match = -1;
            for (int j = 0; j < list2.Count; j++)
            {
                if (eq.Equals(list1[i], list2[j])) { match = j; break; }
            }
            if (match < 0) return false;
            list1.RemoveAt(i);
            list2.RemoveAt(match);
        }
        return true;
    }

    /// <summary>One information line in the engine's log: the elements separated by ", ".</summary>
    public static void PrintList<T>(List<T> list) => Debug.Log(string.Join(", ", list));

    /// <summary>Turns <paramref name="v"/> counter-clockwise by <paramref name="degrees"/>.</summary>
    public static System.Numerics.Vector2 Rotate(System.Numerics.Vector2 v, float degrees)
    {
        float r = degrees * 0.017453292f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new System.Numerics.Vector2(cos * v.X - sin * v.Y, cos * v.Y + sin * v.X);
    }

    /// <summary>Splits at every line feed and then at every <paramref name="delimiter"/>; no quoting, nothing trimmed.</summary>
    /// <remarks>Carriage returns stay at the end of the last field of their line, and a final line feed gives a last row of one empty field.</remarks>
    public static List<string[]> ParseCSVFile(string fileContents, char delimiter)
    {
        var lines = fileContents.Split('\n');
        var rows = new List<string[]>(lines.Length);
        foreach (var line in lines) rows.Add(line.Split(delimiter));
        return rows;
    }
}

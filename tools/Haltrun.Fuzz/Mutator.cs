/*
 * Damages a byte array without regard to its syntax, for both the record and the level fuzzer.
 * Mutate applies one to three random operations in turn, each working on the result of the one
 * before, and ReplaceNumber is the one that looks at the text around it. All choices come from the
 * caller's Random, so the same input and Random state give the same output.
 */
using System.Text;

namespace Haltrun.Fuzz;

/// <summary>Seeded byte-level mutations of a text file: bit flips, odd bytes, tokens that tend to break readers, cuts and copies.</summary>
public static class Mutator
{
    private static readonly byte[] OddBytes = [0x00, 0xFF, 0xC0, 0xED, 0x80, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']',
        (byte)',', (byte)':', (byte)'-', (byte)'0', (byte)'9', (byte)'e', (byte)'.', (byte)' ', (byte)'\n'];

    /// <summary>
    /// The doubled backslashes put the escape into the file as plain characters, leaving its
    /// decoding to the reader under test.
    /// </summary>
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "\\udc00", "\\ud800", "\\ud800\\u0041", "\\u0000", "null", "-2", "0", "2147483647", "-2147483648", "2147483648",
            "99999999999", "1e39", "-1e39", "1e-45", "1e400", "{}", "[]", "\"\"", "true", "false", "\"x\":", ",", "{\"a\":",
        }.Select(t => Encoding.UTF8.GetBytes(t)),
        [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xEF, 0xBB, 0xBF],
    ];

    private static readonly string[] Numbers = ["0", "-1", "-2", "1", "2147483647", "-2147483648", "2147483648", "1e39", "-1e39", "1e-30", "1e6", "1e8", "100000000", "0.5", "-0"];

    public static byte[] Mutate(byte[] original, Random rng)
    {
        // Works on a copy, so the caller can pass the same original for every case.
        var bytes = new List<byte>(original);
        int operations = 1 + rng.Next(3);
        for (int op = 0; op < operations; op++)
        {
            // An earlier removal can empty the list, and indexing it would then throw. The final
            // result may still be empty.
            if (bytes.Count == 0) bytes.Add((byte)'{');
            int at = rng.Next(bytes.Count);
            switch (rng.Next(7))
            {
                case 0: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: bytes[at] = (byte)rng.Next(256); break;
                case 2: bytes[at] = OddBytes[rng.Next(OddBytes.Length)]; break;
                case 3: bytes.InsertRange(at, Tokens[rng.Next(Tokens.Length)]); break;
                // Cut off at the end of the data: with 10 bytes, at 8 and a draw of 5, two bytes
                // go.
                case 4: bytes.RemoveRange(at, Math.Min(1 + rng.Next(8), bytes.Count - at)); break;
                case 5:
                    int len = Math.Min(1 + rng.Next(16), bytes.Count - at);
                    bytes.InsertRange(rng.Next(bytes.Count), bytes.GetRange(at, len));
                    break;
                default: ReplaceNumber(bytes, at, rng); break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>Replaces the first number at or after <paramref name="from"/> with one near a limit.</summary>
    private static void ReplaceNumber(List<byte> bytes, int from, Random rng)
    {
        int start = -1;
        for (int i = 0; i < bytes.Count; i++)
        {
            // Wraps round: with 10 bytes and from 8, it looks at 8, 9, then 0 to 7.
            int at = (from + i) % bytes.Count;
            // Accepts only the first digit of a number, so the 2 in 120 is passed over, and so is
            // the 5 in -5, which follows a minus sign.
            if (bytes[at] is >= (byte)'0' and <= (byte)'9' && (at == 0 || bytes[at - 1] is (byte)':' or (byte)' ' or (byte)'[' or (byte)','))
            {
                start = at;
                break;
            }
        }
        if (start < 0) return;
        int end = start;
        while (end < bytes.Count && bytes[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'-' or (byte)'+') end++;
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(Numbers[rng.Next(Numbers.Length)]));
    }
}

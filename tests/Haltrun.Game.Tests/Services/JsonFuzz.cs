/*
 * Produces test texts lazily: each case copies a randomly picked seed document and applies up to
 * three random edits. Random is created from the given seed on enumeration, so equal arguments
 * repeat the same sequence.
 */
using System.Text;

namespace Haltrun.Game.Tests.Services;

/// <summary>Seeded near-JSON texts: valid documents and mutations of them (cut, insert, swap, repeat).</summary>
internal static class JsonFuzz
{
    private const string Alphabet = "{}[]\":,.-+0123456789eEtruefalsnl \\u\n";

    public static IEnumerable<string> Cases(int seed, int count, string[] seeds)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var text = new StringBuilder(seeds[random.Next(seeds.Length)]);
            // The upper bound is exclusive, so 0 to 3 edits; with 0 the seed document goes out
            // unchanged.
            int edits = random.Next(0, 4);
            // A cut can empty the text, and indexing into it would then throw.
            for (int e = 0; e < edits && text.Length > 0; e++)
            {
                int at = random.Next(text.Length);
                switch (random.Next(4))
                {
                    case 0: text.Remove(at, Math.Min(text.Length - at, random.Next(1, 4))); break;
                    case 1: text.Insert(at, Alphabet[random.Next(Alphabet.Length)]); break;
                    case 2: text[at] = Alphabet[random.Next(Alphabet.Length)]; break;
                    default: text.Insert(at, text.ToString(at, Math.Min(text.Length - at, random.Next(1, 12)))); break;
                }
            }
            yield return text.ToString();
        }
    }
}

/*
 * Generates record bodies, each labelled with the kind of fault put into it, from a single seeded
 * random source. Make starts from a sound record and passes it to a helper that breaks one thing,
 * so the label tells a test which answer to expect. The sequence is lazy and repeats for the same
 * seed and count. Adding, removing or reordering random draws changes the bodies that follow.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Haltrun.Collector.Tests;

/// <summary>Seeded bad (and some good) record bodies: each kind of fault a phone or a stranger could send.</summary>
public static class FuzzBodies
{
    public static IEnumerable<(byte[] Body, string Kind)> Make(int count, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Draws 0 to 11: ten values are faults, while 10 and 11 fall through to "valid", about
            // one body in six.
            int kind = random.Next(12);
            // The index makes each id unique within a run, so no valid body is a repeat of
            // another.
            var record = Records.Make($"fuzz-{seed}-{i}", revenue: random.NextDouble());
            yield return kind switch
            {
                0 => (RandomBytes(random, random.Next(0, 200)), "random bytes"),
                1 => (Utf8($"[{record.ToJsonString()}]"), "array"),
                2 => (Utf8(new string('{', 1) + Nest(random.Next(33, 3000)) + "}"), "deep nesting"),
                3 => (Utf8(With(record, "adunit_name", new string('z', random.Next(66_000, 200_000)))), "huge string"),
                4 => (Utf8(record.ToJsonString().Replace("\"publisher_revenue\":", "\"publisher_revenue\":NaN,\"x\":")), "NaN"),
                5 => (Utf8(With(record, WrongTypeKey(random), WrongValue(random))), "wrong type"),
                6 => (BreakUtf8(random, Utf8(record.ToJsonString())), "invalid UTF-8"),
                7 => (Utf8(record.ToJsonString())[..random.Next(1, record.ToJsonString().Length - 1)], "truncated"),
                8 => (Utf8(record.ToJsonString().Replace("\"v1\"", "\"v" + random.Next(2, 9) + "\"")), "other version"),
                9 => (Utf8(record.ToJsonString().Replace($"\"fuzz-{seed}-{i}\"", "\"a\\u0000b\"")), "NUL in id"),
                _ => (Utf8(record.ToJsonString()), "valid"),
            };
        }
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// One property holding lists inside lists: depth 2 gives "a":[[]], and the caller adds the
    /// outer braces.
    /// </summary>
    private static string Nest(int depth) => "\"a\":" + new string('[', depth) + new string(']', depth);

    private static string With(JsonObject record, string key, JsonNode? value)
    {
        // Works on a copy, so the caller's record stays unchanged.
        var copy = (JsonObject)record.DeepClone();
        copy[key] = value;
        return copy.ToJsonString();
    }

    private static string WrongTypeKey(Random r) => new[] { "id", "server_version", "event_timestamp", "request_timestamp", "publisher_revenue", "ad_mediation" }[r.Next(6)];

    // Wrong for every key above: none of them may be a list, an object or a boolean.
    private static JsonNode? WrongValue(Random r) => r.Next(3) switch
    {
        0 => new JsonArray(1, 2),
        1 => new JsonObject { ["x"] = 1 },
        _ => JsonValue.Create(true),
    };

    private static byte[] RandomBytes(Random r, int n)
    {
        var bytes = new byte[n];
        r.NextBytes(bytes);
        return bytes;
    }

    private static byte[] BreakUtf8(Random r, byte[] body)
    {
        // None of these sequences is well-formed UTF-8. The lone 0xC3 announces a second byte, but
        // the id's ordinary first letter follows it.
        var bad = new byte[][] { [0xC3], [0xFF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xC0, 0xAF] }[r.Next(5)];
        // The pattern is six bytes long, so the bad bytes land at the start of the id's value and
        // the JSON around them stays intact. "adunit_id" does not match, as no quote stands right
        // before its "id".
        int at = body.AsSpan().IndexOf("\"id\":\""u8) + 6;
        return [.. body[..at], .. bad, .. body[at..]];
    }
}

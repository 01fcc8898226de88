using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Haltrun.Engine;

/// <summary>
/// The engine's JSON reader and writer for loose key-to-value data.
/// </summary>
/// <remarks>
/// Writing gives plain ASCII: strings escape \" \\ \b \f \n \r \t and every other character
/// outside 32..126 as \u with four lower-case hex digits; whole numbers (integer types) as
/// digits; floating numbers in the invariant culture with 17 significant digits, so 0.1 is
/// written 0.10000000000000001 and reads back as the same double. A NaN or infinity, which JSON
/// cannot hold, is written null. Maps become objects (keys as text), other sequences arrays,
/// anything else its invariant text.
/// Reading accepts standard JSON and gives <see cref="Dictionary{TKey,TValue}"/> of string to
/// object, <see cref="List{T}"/> of object, string, long (a number without '.', 'e' or 'E' that
/// fits), double, bool and null. Bad text throws <see cref="FormatException"/> saying where. An
/// escaped unpaired surrogate (which the writer gives for such text) is read back as it was.
/// </remarks>
public static class Json
{
    private const int MaxDepth = 64;

    public static string Serialize(object? value)
    {
        var text = new StringBuilder(256);
        Write(text, value, 0);
        return text.ToString();
    }

    public static object? Deserialize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read()) throw new FormatException("JSON text is empty");
            var value = ReadValue(ref reader);
            if (reader.Read()) throw new FormatException($"unexpected text after the JSON value at byte {reader.TokenStartIndex}");
            return value;
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        catch (InvalidOperationException e) // a string whose escapes make no valid text
        {
            throw new FormatException(e.Message, e);
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string key = ReadString(ref reader);
                    reader.Read();
                    map[key] = ReadValue(ref reader);
                }
                return map;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(ReadValue(ref reader));
                return list;
            case JsonTokenType.String:
                return ReadString(ref reader);
            case JsonTokenType.Number:
                // One buffer is parsed, so a number is always a single span.
                bool fractional = reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0;
                if (!fractional && reader.TryGetInt64(out long whole)) return whole;
                return reader.GetDouble();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new FormatException($"unexpected {reader.TokenType} at byte {reader.TokenStartIndex}");
        }
    }

    private static string ReadString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString()!; }
        catch (InvalidOperationException) { return UnescapeKeepingLoneSurrogates(reader.ValueSpan); }
    }

    /// <summary>
    /// Decodes a string whose escapes name an unpaired surrogate: standard JSON allows it, and the
    /// writer gives it for such text, but the platform's reader refuses it. Refusing would make a
    /// whole stored document unreadable for one odd character, so the text is kept as written.
    /// </summary>
    private static string UnescapeKeepingLoneSurrogates(ReadOnlySpan<byte> raw)
    {
        var text = new StringBuilder(raw.Length);
        int i = 0;
        while (i < raw.Length)
        {
            int backslash = raw[i..].IndexOf((byte)'\\');
            int run = backslash < 0 ? raw.Length - i : backslash;
            if (run > 0)
            {
                text.Append(Encoding.UTF8.GetString(raw.Slice(i, run)));
                i += run;
                continue;
            }
            // The reader has already checked each escape's form.
            switch ((char)raw[i + 1])
            {
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u':
                    text.Append((char)int.Parse(Encoding.ASCII.GetString(raw.Slice(i + 2, 4)), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i += 6;
                    continue;
                default: text.Append((char)raw[i + 1]); break; // \" \\ \/
            }
            i += 2;
        }
        return text.ToString();
    }

    private static void Write(StringBuilder text, object? value, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"JSON value nested deeper than {MaxDepth} levels");
        switch (value)
        {
            case null: text.Append("null"); break;
            case string s: WriteString(text, s); break;
            case bool b: text.Append(b ? "true" : "false"); break;
            case double d: WriteFloating(text, d); break;
            case float f: WriteFloating(text, f); break;
            case decimal m: text.Append(m.ToString(CultureInfo.InvariantCulture)); break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                text.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture)); break;
            case char c: WriteString(text, c.ToString()); break;
            case IDictionary map:
                text.Append('{');
                bool first = true;
                foreach (DictionaryEntry entry in map)
                {
                    if (!first) text.Append(',');
                    first = false;
                    WriteString(text, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    text.Append(':');
                    Write(text, entry.Value, depth + 1);
                }
                text.Append('}');
                break;
            case IEnumerable sequence:
                text.Append('[');
                bool firstItem = true;
                foreach (var item in sequence)
                {
                    if (!firstItem) text.Append(',');
                    firstItem = false;
                    Write(text, item, depth + 1);
                }
                text.Append(']');
                break;
            default:
                WriteString(text, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
        }
    }

    private static void WriteFloating(StringBuilder text, double d)
    {
        if (!double.IsFinite(d)) { text.Append("null"); return; }
        text.Append(d.ToString("G17", CultureInfo.InvariantCulture));
    }

    private static void WriteString(StringBuilder text, string s)
    {
        text.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (c >= 32 && c <= 126) text.Append(c);
                    else text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        text.Append('"');
    }
}

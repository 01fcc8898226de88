using System.Collections;
using System.Text;

namespace Haltrun.Game;

// A tiny JSON writer for flat data records. It escapes nothing and formats numbers in the
// current culture: callers pass plain keys and texts, and read the result back the same way.
public static partial class Utilities
{
    /// <summary>
    /// Writes string-keyed dictionaries, lists, strings, booleans and other values (their own text)
    /// as JSON, with no spaces. With <paramref name="addQuoteEscapes"/> every quote mark is written
    /// as \" so the result can sit inside another JSON string.
    /// </summary>
    /// <exception cref="ArgumentException">A null value, or a dictionary whose keys are not strings.</exception>
    public static string ConvertToJsonString(object data, bool addQuoteEscapes)
    {
        var sb = new StringBuilder();
        WriteJson(sb, data, addQuoteEscapes ? "\\\"" : "\"", "data");
        return sb.ToString();
    }

    private static void WriteJson(StringBuilder sb, object? data, string quote, string path)
    {
        if (data is IDictionary dict)
        {
            RequireStringKeys(dict, path);
            sb.Append('{');
            bool first = true;
            foreach (DictionaryEntry entry in dict)
            {
                if (!first) sb.Append(',');
                first = false;
                var key = (string)entry.Key;
                sb.Append(quote).Append(key).Append(quote).Append(':');
                WriteJson(sb, entry.Value, quote, path + "." + key);
            }
            sb.Append('}');
            return;
        }
        if (data is IList list)
        {
            sb.Append('[');
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) sb.Append(',');
                WriteJson(sb, list[i], quote, path + "[" + i + "]");
            }
            sb.Append(']');
            return;
        }
        switch (data)
        {
            case null:
                throw new ArgumentException($"ConvertToJsonString cannot write a null value (at {path}).", nameof(data));
            case string s:
                sb.Append(quote).Append(s).Append(quote);
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
            default:
                sb.Append(data.ToString());
                return;
        }
    }

    private static void RequireStringKeys(IDictionary dict, string path)
    {
        foreach (var iface in dict.GetType().GetInterfaces())
        {
            if (iface.IsGenericType && iface.GetGenericTypeDefinition() == typeof(IDictionary<,>) && iface.GetGenericArguments()[0] != typeof(string))
                throw new ArgumentException($"ConvertToJsonString writes only string-keyed dictionaries; {path} is keyed by {iface.GetGenericArguments()[0].Name}.", "data");
        }
        foreach (var key in dict.Keys)
        {
            if (key is not string)
                throw new ArgumentException($"ConvertToJsonString writes only string-keyed dictionaries; {path} has the key {key} of type {key?.GetType().Name}.", "data");
        }
    }
}

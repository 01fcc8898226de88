/*
 * Gives a simulated Java class the behaviour of a bundle. Define installs a constructor that
 * stores an empty entry list in a field of the instance, and put methods that check or convert
 * their value before storing it under its key with a type name. C# code reads the result through
 * Entries.
 */
namespace Haltrun.Platform;

/// <summary>The simulated <c>android.os.Bundle</c>: typed key/value pairs, in the order they were put.</summary>
public static class JavaBundle
{
    private const string EntriesField = "mMap";

    /// <summary>One value of a bundle with its Java type name ("string", "int", "long", "boolean", "float", "double").</summary>
    public readonly record struct Entry(string Key, string Type, object Value);

    internal static void Define(JavaClassDefinition c)
    {
        c.Constructor = (self, _) => self.Target(EntriesField).Fields[EntriesField] = new List<Entry>();
        Put(c, "putString", "string", v => v as string ?? throw new ArgumentException("putString needs a text"));
        Put(c, "putInt", "int", v => Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        Put(c, "putLong", "long", v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
        Put(c, "putBoolean", "boolean", v => v is bool b ? b : throw new ArgumentException("putBoolean needs a boolean"));
        Put(c, "putFloat", "float", v => Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture));
        Put(c, "putDouble", "double", v => Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture));
        c.Method("size", (self, _) => Of(self).Count);
    }

    /// <summary>The entries of a bundle handle (empty for null).</summary>
    public static IReadOnlyList<Entry> Entries(JavaObject? bundle)
        => bundle is null ? Array.Empty<Entry>() : Of(bundle);

    /// <summary>
    /// Returns the stored list itself, not a copy, so a list obtained through Entries also shows
    /// later puts.
    /// </summary>
    private static List<Entry> Of(JavaObject self) => (List<Entry>)self.Target(EntriesField).Fields[EntriesField]!;

    private static void Put(JavaClassDefinition c, string method, string type, Func<object?, object> convert)
        => c.Method(method, (self, args) =>
        {
            if (args.Length != 2 || args[0] is not string key) throw new ArgumentException($"{method} needs a key and a value");
            var entries = Of(self);
            // Converted before the list is touched, so a rejected value leaves the bundle as it
            // was.
            var value = convert(args[1]);
            // A repeated key keeps its place but takes the new type and value: putting a, b, then
            // a again leaves the order a, b.
            int at = entries.FindIndex(e => e.Key == key);
            if (at >= 0) entries[at] = new Entry(key, type, value);
            else entries.Add(new Entry(key, type, value));
            return null;
        });
}

/*
 * Turns one JSON object into checked values and remembers which field names were asked for. The
 * typed readers go through TryGet, then return the fallback, return the converted value, or throw
 * the exception built by Fail. PlatformSettings.Parse creates a reader per section, hands it to
 * the section's Read and then calls RefuseUnread, so a setting must be asked for by then or its
 * presence in the file is an error. The reader holds a JsonElement and so works only while the
 * JsonDocument behind it is open.
 */
using System.Globalization;
using System.Text.Json;

namespace Haltrun.Platform;

/// <summary>Reads one section's fields with their checks; every refusal names file, field and reason.</summary>
public sealed class SectionReader
{
    /// <summary>
    /// For a section missing from the file this is a default element of kind Undefined, and every
    /// lookup yields the fallback.
    /// </summary>
    private readonly JsonElement section;
    /// <summary>
    /// Ordinal comparison makes case count: "latencyms" does not match a read of "latencyMs" and is
    /// refused.
    /// </summary>
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    internal SectionReader(string file, string sectionName, JsonElement section)
    {
        File = file;
        SectionName = sectionName;
        this.section = section;
    }

    public string File { get; }

    public string SectionName { get; }

    public int Int(string field, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        // The fallback is returned without a range check; min and max, both inclusive, apply to
        // values from the file.
        if (!TryGet(field, out var v)) return fallback;
        // The kind is tested first because TryGetInt32 throws on a non-number. Both 2.5 and
        // 3000000000 fail the conversion and get this message.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw Fail(field, $"needs a whole number, not {Describe(v)}");
        if (n < min || n > max) throw Fail(field, $"must be between {min} and {max} (got {n})");
        return n;
    }

    public long Long(string field, long fallback, long min = long.MinValue, long max = long.MaxValue)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw Fail(field, $"needs a whole number, not {Describe(v)}");
        if (n < min || n > max) throw Fail(field, $"must be between {min} and {max} (got {n})");
        return n;
    }

    public double Number(string field, double fallback, double min = double.MinValue, double max = double.MaxValue)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw Fail(field, $"needs a number, not {Describe(v)}");
        double d = v.GetDouble();
        if (d < min || d > max) throw Fail(field, $"must be between {Show(min)} and {Show(max)} (got {Show(d)})");
        return d;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, $"needs true or false, not {Describe(v)}"),
        };
    }

    /// <summary>A text; JSON null reads as null when <paramref name="allowNull"/>.</summary>
    public string? Text(string field, string? fallback, bool allowNull = true)
    {
        if (!TryGet(field, out var v)) return fallback;
        // An explicit null overrides the fallback, while an absent field has already returned it
        // above.
        if (v.ValueKind == JsonValueKind.Null && allowNull) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(field, $"needs a text, not {Describe(v)}");
        return v.GetString();
    }

    /// <summary>One of <paramref name="choices"/>, matched exactly.</summary>
    public string Choice(string field, string fallback, params string[] choices)
    {
        // The fallback is checked against the choices too, so it must be one of them even when the
        // field is absent.
        var text = Text(field, fallback, allowNull: false)!;
        if (Array.IndexOf(choices, text) < 0) throw Fail(field, $"must be one of {string.Join(", ", choices)} (got \"{text}\")");
        return text;
    }

    /// <summary>An absolute http or https address ending in '/', or null.</summary>
    public Uri? BaseAddress(string field)
    {
        var text = Text(field, null);
        // Absent, null and blank all mean no address; a remote-config fetch then uses the local
        // file.
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw Fail(field, $"needs an http or https address, not \"{text}\"");
        // Joining a relative path replaces whatever follows the last slash: "config/v1" on "/api/"
        // gives "/api/config/v1", but on "/api" gives "/config/v1".
        if (!text.EndsWith('/')) throw Fail(field, $"must end with '/' (got \"{text}\")");
        return uri;
    }

    /// <summary>The raw value of a field with a structure of its own; the caller checks it with <see cref="Fail"/>.</summary>
    public bool TryGet(string field, out JsonElement value)
    {
        // Recorded before the lookup and whatever its result, so asking is what makes a name known
        // to RefuseUnread.
        read.Add(field);
        if (section.ValueKind == JsonValueKind.Object && section.TryGetProperty(field, out value)) return true;
        value = default;
        return false;
    }

    /// <summary>
    /// Returns the exception for the caller to throw; timeoutMs in remoteConfig is named
    /// "remoteConfig.timeoutMs".
    /// </summary>
    public PlatformSettingsException Fail(string field, string reason) => new(File, SectionName + "." + field, reason);

    internal void RefuseUnread()
    {
        // EnumerateObject throws on an Undefined element, and a missing section has nothing to
        // refuse.
        if (section.ValueKind != JsonValueKind.Object) return;
        foreach (var p in section.EnumerateObject())
            if (!read.Contains(p.Name)) throw Fail(p.Name, "is not a setting of this section");
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => v.GetRawText(),
    };

    /// <summary>
    /// Invariant culture keeps the decimal point a dot, as in the JSON, on every machine.
    /// </summary>
    private static string Show(double d) => d.ToString("R", CultureInfo.InvariantCulture);
}

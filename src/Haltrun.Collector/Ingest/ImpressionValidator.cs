using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Haltrun.Collector;

/// <summary>
/// Checks one posted impression record. A body that fails here will never be accepted, so the
/// answer tells the client to drop it; the message names the field at fault.
/// </summary>
public static class ImpressionValidator
{
    public const string ServerVersion = "v1";
    private const int MaxIdLength = 256;
    private const int MaxLabelLength = 256;
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 32 };
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Returns the record, or null with <paramref name="error"/> saying why it is refused.</summary>
    public static ImpressionRecord? Validate(ReadOnlyMemory<byte> body, string route, out string error)
    {
        error = "";
        if (body.Length == 0) { error = "empty body: expected one JSON object"; return null; }
        // The parser checks the text of strings only when they are read: check it all up front.
        if (!Utf8.IsValid(body.Span)) { error = "body is not valid UTF-8"; return null; }
        JsonDocument document;
        try { document = JsonDocument.Parse(body, ParseOptions); }
        catch (JsonException e) { error = "body is not valid JSON: " + e.Message; return null; }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = $"body is a JSON {Kind(root)}, expected an object"; return null; }

            if (!TryText(root, "server_version", required: true, 32, out var version, ref error)) return null;
            if (version != ServerVersion) { error = $"\"server_version\" is \"{Clip(version!)}\", expected \"{ServerVersion}\""; return null; }
            if (!TryText(root, "id", required: true, MaxIdLength, out var id, ref error)) return null;
            if (id!.Length == 0) { error = "\"id\" is empty"; return null; }
            if (!TryText(root, "ad_mediation", required: false, MaxLabelLength, out var mediation, ref error)) return null;
            if (!TryTimestamp(root, "event_timestamp", out long eventTs, ref error)) return null;
            if (!TryTimestamp(root, "request_timestamp", out long requestTs, ref error)) return null;
            if (!TryRevenue(root, out double? revenue, ref error)) return null;

            return new ImpressionRecord(route, mediation ?? "", id, eventTs, requestTs,
                Label(root, "network_name"), Label(root, "adunit_format"), revenue,
                Label(root, "currency"), Label(root, "country"),
                StrictUtf8.GetString(body.Span));
        }
    }

    private static bool TryText(JsonElement root, string name, bool required, int maxLength, out string? value, ref string error)
    {
        value = null;
        if (!root.TryGetProperty(name, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            if (required) error = $"\"{name}\" is missing";
            return !required;
        }
        if (element.ValueKind != JsonValueKind.String) { error = $"\"{name}\" is a JSON {Kind(element)}, expected a string"; return false; }
        value = Read(element);
        if (value is null) { error = $"\"{name}\" holds control characters or unpaired surrogates"; return false; }
        if (value.Length > maxLength) { error = $"\"{name}\" is longer than {maxLength} characters"; return false; }
        if (!IsStorableText(value)) { error = $"\"{name}\" holds control characters or unpaired surrogates"; return false; }
        return true;
    }

    private static bool TryTimestamp(JsonElement root, string name, out long seconds, ref string error)
    {
        seconds = 0;
        if (!TryText(root, name, required: true, 19, out var text, ref error)) return false;
        if (text!.Length == 0 || !text.All(char.IsAsciiDigit)) { error = $"\"{name}\" must be Unix seconds in decimal digits"; return false; }
        // Year 9999 is the last one a date can hold; anything past it is no clock reading.
        if (!long.TryParse(text, out seconds) || seconds > 253402300799) { error = $"\"{name}\" is out of range"; return false; }
        return true;
    }

    private static bool TryRevenue(JsonElement root, out double? revenue, ref string error)
    {
        revenue = null;
        if (!root.TryGetProperty("publisher_revenue", out var element) || element.ValueKind == JsonValueKind.Null) return true;
        if (element.ValueKind != JsonValueKind.Number) { error = $"\"publisher_revenue\" is a JSON {Kind(element)}, expected a number"; return false; }
        if (!element.TryGetDouble(out double value) || !double.IsFinite(value)) { error = "\"publisher_revenue\" is not a finite number"; return false; }
        revenue = value;
        return true;
    }

    // Labels only feed the dashboard: a wrong type or unstorable text leaves them out, not the record.
    private static string? Label(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.String) return null;
        var text = Read(element);
        return text is not null && text.Length <= MaxLabelLength && IsStorableText(text) ? text : null;
    }

    /// <summary>The string, or null when its escapes make no valid text (a lone surrogate).</summary>
    private static string? Read(JsonElement element)
    {
        try { return element.GetString()!; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>No control characters (PostgreSQL text cannot hold NUL) and no lone surrogates.</summary>
    internal static bool IsStorableText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) return false;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "null",
    };

    private static string Clip(string text) => text.Length <= 32 ? text : text[..32] + "...";
}

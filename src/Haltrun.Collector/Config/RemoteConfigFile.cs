using System.Text;
using System.Text.Json;

namespace Haltrun.Collector;

/// <summary>
/// The remote configuration served at config/v1: a JSON object whose values are all strings,
/// kept in a file that can be edited by hand or replaced through the admin endpoint. The file
/// is read again whenever it changes; a broken edit is logged (naming the file and the key) and
/// the last good configuration keeps being served.
/// </summary>
public sealed class RemoteConfigFile
{
    private static readonly byte[] Empty = "{}"u8.ToArray();
    private readonly object gate = new();
    private readonly ILogger logger;
    private (DateTime Written, long Length) seen = (DateTime.MinValue, -1);
    private byte[] current = Empty;

    public RemoteConfigFile(string path, ILogger logger)
    {
        Path = path;
        this.logger = logger;
    }

    public string Path { get; }

    /// <summary>The configuration as UTF-8 JSON text.</summary>
    public byte[] Read()
    {
        lock (gate)
        {
            var info = new FileInfo(Path);
            var stamp = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1L);
            if (stamp == seen) return current;
            seen = stamp;
            if (!info.Exists) return current = Empty;
            try
            {
                var bytes = File.ReadAllBytes(Path);
                var values = Parse(bytes, out var error);
                if (values is null) logger.LogError("RemoteConfigFile :: Read :: {Path} :: {Error}; serving the last good configuration", Path, error);
                else current = Serialize(values);
            }
            catch (IOException e)
            {
                logger.LogError("RemoteConfigFile :: Read :: {Path} :: {Message}", Path, e.Message);
                seen = (DateTime.MinValue, -2); // read again next time
            }
            return current;
        }
    }

    /// <summary>Replaces the file atomically; returns null on success, else what is wrong with the body.</summary>
    public string? Write(ReadOnlySpan<byte> body)
    {
        var values = Parse(body, out var error);
        if (values is null) return error;
        var bytes = Serialize(values);
        lock (gate)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var temp = Path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            var info = new FileInfo(Path);
            seen = (info.LastWriteTimeUtc, info.Length);
            current = bytes;
        }
        return null;
    }

    /// <summary>An object of strings, or null with the reason.</summary>
    internal static Dictionary<string, string>? Parse(ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (bytes.StartsWith("\xEF\xBB\xBF"u8)) bytes = bytes[3..];
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
            using var document = JsonDocument.ParseValue(ref reader);
            if (document.RootElement.ValueKind != JsonValueKind.Object) { error = "expected a JSON object of strings"; return null; }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String) { error = $"\"{property.Name}\" is not a string"; return null; }
                values[property.Name] = property.Value.GetString()!;
            }
            return values;
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return null;
        }
    }

    private static byte[] Serialize(Dictionary<string, string> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}

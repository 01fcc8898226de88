using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The stored form of <see cref="SaveManager.PlayerData"/>: UTF-8 with a byte-order mark, one
/// compact JSON object with the seven members in their fixed order. Records already on devices
/// were written that way, so the writer keeps it; the reader matches members by key in any
/// order, ignores unknown keys and leaves missing members at their zero value.
/// </summary>
public static class PlayerDataFile
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(SaveManager.PlayerData data)
    {
        using var buffer = new MemoryStream(256);
        buffer.Write(Bom);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("stage", data.stage);
            w.WriteNumber("gold", data.gold);
            w.WriteString("skin", data.skin ?? "");
            w.WriteBoolean("AllSkin", data.AllSkin);
            w.WriteStartObject("getedSkins");
            if (data.getedSkins is { } map)
                foreach (var (name, owned) in map) w.WriteBoolean(name, owned);
            w.WriteEndObject();
            w.WriteNumber("purchasePrice", data.purchasePrice);
            w.WriteNumber("purchaseCount", data.purchaseCount);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Replaces the stored file in one step: a crash leaves the old record or the new one.</summary>
    public static void Write(string path, SaveManager.PlayerData data) => AtomicFile.WriteAllBytes(path, Serialize(data));

    /// <summary>Reads a stored record; the byte-order mark is optional.</summary>
    /// <exception cref="FormatException">The bytes are not a record; the message names the fault.</exception>
    public static SaveManager.PlayerData Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Bom)) bytes = bytes[Bom.Length..];
        var data = new SaveManager.PlayerData();
        try
        {
            var r = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new FormatException("the record is not a JSON object");
            while (r.Read() && r.TokenType != JsonTokenType.EndObject)
            {
                string key = r.GetString()!;
                r.Read();
                switch (key)
                {
                    case "stage": data.stage = Int(ref r, key); break;
                    case "gold": data.gold = Int(ref r, key); break;
                    case "skin": data.skin = r.TokenType == JsonTokenType.Null ? "" : Str(ref r, key); break;
                    case "AllSkin": data.AllSkin = Bool(ref r, key); break;
                    case "getedSkins": data.getedSkins = Map(ref r); break;
                    case "purchasePrice": data.purchasePrice = Int(ref r, key); break;
                    case "purchaseCount": data.purchaseCount = Int(ref r, key); break;
                    default: r.Skip(); break;
                }
            }
            if (r.TokenType != JsonTokenType.EndObject) throw new FormatException("the record ends before its closing brace");
            if (r.Read()) throw new FormatException("there is more after the record's closing brace");
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }
        catch (Exception e) when (e is not FormatException)
        {
            // Invalid UTF-8 or a lone surrogate escape in a text surfaces here, not as a JSON error.
            throw new FormatException($"not readable text ({e.Message})", e);
        }
        return data;
    }

    private static int Int(ref Utf8JsonReader r, string key)
    {
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int v))
            throw new FormatException($"\"{key}\" is not a 32-bit whole number");
        return v;
    }

    private static string Str(ref Utf8JsonReader r, string key)
    {
        if (r.TokenType != JsonTokenType.String) throw new FormatException($"\"{key}\" is not a string");
        return r.GetString()!;
    }

    private static bool Bool(ref Utf8JsonReader r, string key) => r.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new FormatException($"\"{key}\" is not true or false"),
    };

    private static Dictionary<string, bool> Map(ref Utf8JsonReader r)
    {
        var map = new Dictionary<string, bool>();
        if (r.TokenType == JsonTokenType.Null) return map;
        if (r.TokenType != JsonTokenType.StartObject) throw new FormatException("\"getedSkins\" is not an object");
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            string name = r.GetString()!;
            r.Read();
            map[name] = Bool(ref r, "getedSkins." + name);
        }
        return map;
    }

    /// <summary>Largest file taken for a record; a real one is a few hundred bytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// Loads the record stored at <paramref name="path"/>. Nothing stored: null, after a warning.
    /// Anything else that is not a readable record (bad contents, a file that cannot be read or is
    /// too large, a folder of that name) is moved aside (renamed with a timestamp, never deleted),
    /// the fault is logged with the paths, and null is returned so the caller starts afresh.
    /// <paramref name="canSave"/> is false when it could not be moved aside: saving then would
    /// replace a record nobody has read.
    /// </summary>
    public static SaveManager.PlayerData? Load(string path, out bool canSave)
    {
        canSave = true;
        string? fault = null;
        byte[] bytes = [];
        try
        {
            if (Directory.Exists(path)) fault = "it is a folder";
            else if (!File.Exists(path))
            {
                // A first start, not a fault.
                Debug.Log($"PlayerDataFile :: Load :: nothing stored at {path}, starting a new record");
                return null;
            }
            else if (new FileInfo(path).Length > MaxBytes) fault = $"it is larger than {MaxBytes} bytes";
            else bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = "it cannot be read: " + e.Message;
        }
        if (fault is null)
        {
            try
            {
                return Parse(bytes);
            }
            catch (FormatException e)
            {
                fault = e.Message;
            }
        }
        string? kept = KeepAside(path, "broken");
        canSave = kept is not null;
        Debug.LogError($"PlayerDataFile :: Load :: {path} is not a readable record ({fault}); "
            + (kept is null ? "it could not be moved aside, so it will not be saved over" : $"kept as {kept}") + "; starting a new record");
        return null;
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (file or folder) to
    /// "path.<paramref name="reason"/>-TIMESTAMP"; returns the new path, or null when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, string reason) => Aside(path, reason, copy: false);

    /// <summary>Like <see cref="KeepAside"/>, but copies the file and leaves it in place.</summary>
    public static string? CopyAside(string path, string reason) => Aside(path, reason, copy: true);

    private static string? Aside(string path, string reason, bool copy)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.{reason}-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.{reason}-{stamp}-{n}";
        try
        {
            if (copy) File.Copy(path, target);
            else if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

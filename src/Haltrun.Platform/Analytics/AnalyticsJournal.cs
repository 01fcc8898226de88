using System.Globalization;
using System.Text;
using System.Text.Json;
using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// What the game sent to analytics, one JSON object per line in <see cref="FileName"/> in the data
/// folder: {"time", "kind", "name", "params" | "value"}, parameters typed as the bundle carried them.
/// Past <see cref="AnalyticsSettings.JournalMaxBytes"/> the file becomes <see cref="RotatedFileName"/>
/// (replacing the older one) and a new file starts. Credentials never reach it: only events, user
/// properties and consent are written.
/// </summary>
public static class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";

    public static string PathInDataFolder => Path.Combine(Application.PersistentDataPath, FileName);

    public static void Event(string name, IReadOnlyList<JavaBundle.Entry> parameters)
        => Append("event", name, w =>
        {
            w.WriteStartObject("params");
            foreach (var e in parameters)
            {
                w.WriteStartObject(e.Key);
                w.WriteString("type", e.Type);
                switch (e.Value)
                {
                    case string s: w.WriteString("value", s); break;
                    case bool b: w.WriteBoolean("value", b); break;
                    case int i: w.WriteNumber("value", i); break;
                    case long l: w.WriteNumber("value", l); break;
                    case float f when float.IsFinite(f): w.WriteNumber("value", f); break;
                    case double d when double.IsFinite(d): w.WriteNumber("value", d); break;
                    default: w.WriteString("value", Convert.ToString(e.Value, CultureInfo.InvariantCulture)); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        });

    public static void UserProperty(string name, string? value)
        => Append("user_property", name, w => w.WriteString("value", value));

    public static void Consent(string name, bool granted)
        => Append("consent", name, w => w.WriteBoolean("granted", granted));

    /// <summary>Raised for every entry (kind, name) as it is written; the debug overlay lists the latest.</summary>
    public static event Action<string, string>? Recorded;

    private static void Append(string kind, string name, Action<Utf8JsonWriter> body)
    {
        Recorded?.Invoke(kind, name);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        var path = PathInDataFolder;
        try
        {
            long max = PlatformSettings.Current.Get<AnalyticsSettings>().JournalMaxBytes;
            var info = new FileInfo(path);
            if (info.Exists && info.Length + buffer.Length > max)
                File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, RotatedFileName), overwrite: true);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The journal only shows what was sent: a folder it cannot write must not stop the game.
            Debug.LogWarning($"AnalyticsJournal :: Append :: {path}: {e.Message}");
        }
    }

    /// <summary>The journal's lines, oldest first (rotated file included).</summary>
    public static List<JsonElement> ReadAll(string dataFolder)
    {
        var lines = new List<JsonElement>();
        foreach (var name in new[] { RotatedFileName, FileName })
        {
            var path = Path.Combine(dataFolder, name);
            if (!File.Exists(path)) continue;
            foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
                if (line.Length > 0) lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return lines;
    }
}

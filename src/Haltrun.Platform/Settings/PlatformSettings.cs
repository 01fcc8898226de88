using System.Text.Json;
using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// How the simulated phone behaves: one JSON file (<see cref="FileName"/> in the data folder, or
/// the file given by <c>--platform FILE</c>) with a <c>seed</c>, a default <c>latencyMs</c> and one
/// object per stand-in (<see cref="PlatformSection"/>). No file means every default. A bad file is
/// refused whole with <see cref="PlatformSettingsException"/>.
/// </summary>
/// <remarks>
/// <see cref="Current"/> belongs to the running engine runtime: a host calls <see cref="Use"/> after
/// creating its runtime; without that, the first use reads the runtime's data folder.
/// </remarks>
public sealed class PlatformSettings
{
    public const string FileName = "platform.json";
    public const int DefaultLatencyMs = 300;
    public const int DefaultSeed = 1;

    private static PlatformSettings? current;
    private static EngineRuntime? owner;

    private readonly Dictionary<Type, PlatformSection> sections = new();

    private PlatformSettings(string source, int seed)
    {
        Source = source;
        Seed = seed;
    }

    /// <summary>The file read, or "defaults".</summary>
    public string Source { get; }

    public int Seed { get; }

    /// <summary>The settings of the running runtime.</summary>
    public static PlatformSettings Current
    {
        get
        {
            var runtime = EngineRuntime.CurrentOrNull;
            if (current is null || !ReferenceEquals(owner, runtime))
            {
                current = runtime is null ? Defaults() : Load(null, runtime.DataPath);
                owner = runtime;
            }
            return current;
        }
    }

    /// <summary>Makes <paramref name="settings"/> the running runtime's settings.</summary>
    public static void Use(PlatformSettings settings)
    {
        current = settings ?? throw new ArgumentNullException(nameof(settings));
        owner = EngineRuntime.CurrentOrNull;
    }

    public T Get<T>() where T : PlatformSection
        => sections.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"{typeof(T).Name} is not a registered platform section.");

    /// <summary>A random source of its own for one stand-in, fixed by the seed and the stand-in's name.</summary>
    public Random RandomFor(string standIn)
    {
        uint hash = 2166136261;
        foreach (char c in standIn) hash = (hash ^ c) * 16777619;
        return new Random(unchecked(Seed * 397 ^ (int)hash));
    }

    public static PlatformSettings Defaults() => Parse("{}", "defaults");

    /// <summary>The file given, else <see cref="FileName"/> in <paramref name="dataFolder"/>, else defaults.</summary>
    public static PlatformSettings Load(string? explicitFile, string dataFolder)
    {
        string path = explicitFile is not null ? Path.GetFullPath(explicitFile) : Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            if (explicitFile is not null) throw new PlatformSettingsException(path, "(file)", "does not exist");
            return Defaults();
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlatformSettingsException(path, "(file)", "cannot be read: " + e.Message, e);
        }
        return Parse(text, path);
    }

    public static PlatformSettings Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            throw new PlatformSettingsException(file, "(document)", $"is not JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new PlatformSettingsException(file, "(document)", "must be a JSON object");
            var top = new SectionReader(file, "", root);
            int seed = top.Int("seed", DefaultSeed);
            int latencyMs = top.Int("latencyMs", DefaultLatencyMs, 0, 600_000);
            var settings = new PlatformSettings(file, seed);
            var known = new HashSet<string>(StringComparer.Ordinal) { "seed", "latencyMs" };
            foreach (var section in PlatformSections.CreateAll())
            {
                known.Add(section.Name);
                JsonElement element = default;
                if (root.TryGetProperty(section.Name, out var found))
                {
                    if (found.ValueKind != JsonValueKind.Object) throw new PlatformSettingsException(file, section.Name, "must be a JSON object");
                    element = found;
                }
                var reader = new SectionReader(file, section.Name, element);
                section.LatencySeconds = reader.Int("latencyMs", latencyMs, 0, 600_000) / 1000.0;
                section.Read(reader);
                reader.RefuseUnread();
                settings.sections[section.GetType()] = section;
            }
            foreach (var p in root.EnumerateObject())
                if (!known.Contains(p.Name)) throw new PlatformSettingsException(file, p.Name, "is not a platform setting (sections: " + string.Join(", ", settings.sections.Values.Select(s => s.Name)) + ")");
            return settings;
        }
    }
}

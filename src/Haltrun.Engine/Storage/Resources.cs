using System.Text.Json;
using System.Text.Json.Serialization;

namespace Haltrun.Engine;

/// <summary>
/// Data assets by name: first those registered in code (<see cref="Register{T}"/>), then
/// <c>assets/resources/NAME.json</c>, read into the asked type (public fields included). A name
/// loads once per runtime; later loads return the same object. Absent assets give null; a file
/// that is not valid JSON for the type is an error naming the file.
/// </summary>
public static class Resources
{
    public const string FolderName = "resources";
    public const string Extension = ".json";

    private static readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Makes <paramref name="name"/> load from code; the factory runs on the first load of each runtime.</summary>
    public static void Register<T>(string name, Func<T> factory) where T : class
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (factories) factories[name] = factory;
    }

    public static bool Unregister(string name)
    {
        lock (factories) return factories.Remove(name);
    }

    /// <summary>The asset of type <typeparamref name="T"/> under <paramref name="name"/>, or null when there is none of that type.</summary>
    public static T? Load<T>(string name) where T : class
    {
        CheckName(name);
        var registry = EngineRuntime.CurrentOrNull?.Service<AssetRegistry>();
        if (registry is not null && registry.TryGetLoaded(name, typeof(T), out var cached)) return (T)cached;

        T? asset = FromCode<T>(name) ?? FromFile<T>(name);
        if (asset is null) return null;
        if (asset is EngineObject eo && string.IsNullOrEmpty(eo.Name)) eo.Name = Path.GetFileName(name);
        registry?.StoreLoaded(name, typeof(T), asset);
        return asset;
    }

    /// <summary>The file a name would load from, or null when there is no assets folder.</summary>
    public static string? PathOf(string name)
    {
        CheckName(name);
        var root = AssetPaths.TryFindRoot();
        return root is null ? null : Path.Combine(root, FolderName, name.Replace('/', Path.DirectorySeparatorChar) + Extension);
    }

    private static T? FromCode<T>(string name) where T : class
    {
        Func<object>? factory;
        lock (factories) factories.TryGetValue(name, out factory);
        return factory?.Invoke() as T;
    }

    private static T? FromFile<T>(string name) where T : class
    {
        var path = PathOf(name);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, options)
                ?? throw new InvalidDataException($"Resource '{name}' ({path}) holds null, not a {typeof(T).Name}.");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $", field {e.Path.TrimStart('$', '.')}";
            throw new InvalidDataException($"Resource '{name}' ({path}) is not valid JSON for {typeof(T).Name}{where}{field}: {e.Message}", e);
        }
    }

    // Names are relative, '/'-separated, and stay inside the resources folder.
    private static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        bool bad = Path.IsPathRooted(name) || name.Contains('\\');
        for (int start = 0; !bad && start <= name.Length;)
        {
            int end = name.IndexOf('/', start);
            if (end < 0) end = name.Length;
            var part = name.AsSpan(start, end - start);
            bad = part.Length == 0 || part is "." or "..";
            start = end + 1;
        }
        if (bad)
            throw new ArgumentException($"Resource name '{name}' must be a relative path like 'folder/name', without '.', '..' or a leading '/'.", nameof(name));
    }
}

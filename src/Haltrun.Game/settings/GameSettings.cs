using System.Text.Json;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The player's settings: sound volume and mute, full screen, vertical sync and the colour-blind
/// palette. Kept in "settings.json" in the data folder, written whole and atomically on every
/// change, read tolerantly (an unknown key is ignored, a missing or unreadable one keeps its
/// default, and a broken file is reported and replaced by the defaults at the next change).
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    /// <summary>Volume moves in tenths, from silent to full.</summary>
    public const float VolumeStep = 0.1f;

    public float Volume { get; set; } = 0.8f;
    public bool Muted { get; set; }
    public bool FullScreen { get; set; }
    public bool VSync { get; set; } = true;
    public bool ColourBlindPalette { get; set; }

    /// <summary>The file the settings came from and go back to; none keeps them in memory.</summary>
    public string? Path { get; private set; }

    /// <summary>What the game currently plays with; the defaults until a host loads a file.</summary>
    public static GameSettings Current { get; set; } = new();

    /// <summary>Steps the volume by whole tenths, kept within 0..1.</summary>
    public void StepVolume(int tenths) => Volume = Math.Clamp(MathF.Round(Volume / VolumeStep + tenths) * VolumeStep, 0f, 1f);

    /// <summary>Reads <see cref="FileName"/> in <paramref name="dataFolder"/>; defaults when it is missing or broken.</summary>
    public static GameSettings Load(string dataFolder)
    {
        var path = System.IO.Path.Combine(dataFolder, FileName);
        var settings = new GameSettings { Path = path };
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the settings are not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "volume" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float v) && float.IsFinite(v):
                        settings.Volume = Math.Clamp(v, 0f, 1f); break;
                    case "muted" when IsBool(p.Value): settings.Muted = p.Value.GetBoolean(); break;
                    case "fullScreen" when IsBool(p.Value): settings.FullScreen = p.Value.GetBoolean(); break;
                    case "vsync" when IsBool(p.Value): settings.VSync = p.Value.GetBoolean(); break;
                    case "colourBlindPalette" when IsBool(p.Value): settings.ColourBlindPalette = p.Value.GetBoolean(); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"GameSettings :: Load :: {path} cannot be read ({e.Message}); using the default settings");
            return new GameSettings { Path = path };
        }
        return settings;
    }

    public void Save()
    {
        if (Path is null) return;
        using var buffer = new MemoryStream(160);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("volume", MathF.Round(Volume, 2));
            w.WriteBoolean("muted", Muted);
            w.WriteBoolean("fullScreen", FullScreen);
            w.WriteBoolean("vsync", VSync);
            w.WriteBoolean("colourBlindPalette", ColourBlindPalette);
            w.WriteEndObject();
        }
        try { AtomicFile.WriteAllBytes(Path, buffer.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"GameSettings :: Save :: {Path} cannot be written ({e.Message})");
        }
    }

    /// <summary>Puts the settings into effect on the running engine: sound, window, palette.</summary>
    public void Apply()
    {
        var runtime = EngineRuntime.Current;
        runtime.Service<AudioSystem>().MasterVolume = Muted ? 0f : Volume;
        runtime.FullScreen = FullScreen;
        runtime.VSync = VSync;
        GamePalette.Use(ColourBlindPalette ? GamePalette.ColourBlindSafe : GamePalette.Standard);
    }

    private static bool IsBool(JsonElement e) => e.ValueKind is JsonValueKind.True or JsonValueKind.False;
}

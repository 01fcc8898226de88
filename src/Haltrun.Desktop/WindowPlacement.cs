using System.Text.Json;
using Haltrun.Engine;

namespace Haltrun.Desktop;

/// <summary>
/// Where the window opens. The first time, a portrait 9:16 window of 540x960 points (times the
/// monitor's scale for high-DPI screens), shrunk to fit the monitor with room for a title bar and
/// panels, centred on it. After that, the size and position the player left it at ("window.json"
/// in the data folder, written at exit unless full screen), as long as it still fits a monitor.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";
    public const int LogicalWidth = 540, LogicalHeight = 960;
    /// <summary>Share of a monitor's height the first window may take (title bar, task bar).</summary>
    public const float HeightShare = 0.88f;
    public const float WidthShare = 0.9f;
    public const int Smallest = 200;

    /// <summary>A monitor's area on the desktop, in pixels.</summary>
    public readonly record struct Monitor(int X, int Y, int Width, int Height);

    /// <summary>The first window on <paramref name="monitor"/>, whose content scale is <paramref name="scale"/>.</summary>
    public static WindowPlacement FirstOn(Monitor monitor, float scale)
    {
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        float height = MathF.Min(LogicalHeight * scale, monitor.Height * HeightShare);
        height = MathF.Min(height, monitor.Width * WidthShare * LogicalHeight / LogicalWidth);
        int h = Math.Max(Smallest, (int)MathF.Round(height));
        int w = Math.Max(Smallest * LogicalWidth / LogicalHeight, (int)MathF.Round(h * (float)LogicalWidth / LogicalHeight));
        return new WindowPlacement(monitor.X + (monitor.Width - w) / 2, monitor.Y + Math.Max(0, (monitor.Height - h) / 2), w, h);
    }

    /// <summary>Whether a saved placement can be used again: its centre on a monitor that it fits.</summary>
    public bool FitsOn(IReadOnlyList<Monitor> monitors)
    {
        if (Width < Smallest / 2 || Height < Smallest / 2) return false;
        int cx = X + Width / 2, cy = Y + Height / 2;
        foreach (var m in monitors)
            if (cx >= m.X && cx < m.X + m.Width && cy >= m.Y && cy < m.Y + m.Height)
                return Width <= m.Width && Height <= m.Height;
        return false;
    }

    /// <summary>The saved placement, or null when there is none or it cannot be read (then the first placement is used).</summary>
    public static WindowPlacement? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            return new WindowPlacement(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Debug.LogWarning($"WindowPlacement :: Load :: {path} cannot be read ({e.Message}); opening at the first size");
            return null;
        }
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            AtomicFile.WriteAllText(path, $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}}}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"WindowPlacement :: Save :: {path} cannot be written ({e.Message})");
        }
    }
}

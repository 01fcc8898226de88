using System.Globalization;
using System.Text;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Writes a <see cref="ReplayFile"/> as the play goes: the header at once (with the saved files
/// the data folder holds before the game opens it), then one line per frame, and the end state
/// at <see cref="Finish"/>. The host calls <see cref="BeginFrame"/> before each engine frame;
/// the frame's input arrives through <see cref="IInputTape.OnInput"/>. Lines are formatted into
/// a reused buffer, so recording adds nothing per frame to the garbage collector's work.
/// </summary>
public sealed class ReplayRecorder : IInputTape, IDisposable
{
    /// <summary>Saved files larger than this in all are not worth a replay; the recording starts without them.</summary>
    public const long MaxSavedBytes = 4 * 1024 * 1024;

    private readonly StreamWriter writer;
    private readonly char[] line = new char[256];
    private double seconds;
    private int width, height;
    private bool inFrame;

    public int FrameCount { get; private set; }
    public string Path { get; }

    /// <param name="level">The level the play opens directly, or null for the start-up scene.</param>
    /// <param name="dataFolder">The data folder the play will use, read now, before anything opens it.</param>
    /// <param name="extraFiles">Files to store as if they were in the data folder (name, path), such as a settings file named on the command line.</param>
    public ReplayRecorder(string path, int seed, int? level, string? dataFolder, IEnumerable<(string Name, string Path)>? extraFiles = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        this.seed = seed;
        this.level = level;
        if (dataFolder is not null)
            foreach (var file in SavedFiles(dataFolder)) saves[System.IO.Path.GetFileName(file)] = File.ReadAllBytes(file);
        if (extraFiles is not null)
            foreach (var (name, file) in extraFiles) saves[name] = File.ReadAllBytes(file);
        writer = new StreamWriter(Path, false, new UTF8Encoding(false)) { NewLine = "\n" };
    }

    private readonly int seed;
    private readonly int? level;
    private readonly SortedDictionary<string, byte[]> saves = new(StringComparer.Ordinal);
    private bool headerWritten;

    /// <summary>How the consent flow answers by itself in this play ("granted", "denied" or "wait"); set before the first frame.</summary>
    public string? Consent { get; set; }

    private void WriteHeader()
    {
        headerWritten = true;
        writer.WriteLine(ReplayFile.Magic);
        writer.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
        writer.WriteLine(level is int n ? "start level " + n.ToString(CultureInfo.InvariantCulture) : "start " + ReplayFile.StartupName);
        if (Consent is not null) writer.WriteLine("consent " + Consent);
        foreach (var (name, bytes) in saves) writer.WriteLine("file " + name + " " + Convert.ToBase64String(bytes));
        writer.WriteLine("frames");
    }

    /// <summary>The consent dialog was answered before the frame about to begin.</summary>
    public void NoteConsent(bool granted)
    {
        if (!headerWritten) WriteHeader();
        writer.WriteLine(granted ? ReplayFile.ConsentGranted : ReplayFile.ConsentDenied);
    }

    /// <summary>An ad overlay was pressed at <paramref name="point"/> (engine screen pixels) before the frame about to begin.</summary>
    public void NoteAdPress(System.Numerics.Vector2 point)
    {
        if (!headerWritten) WriteHeader();
        var inv = CultureInfo.InvariantCulture;
        writer.WriteLine(ReplayFile.AdPressEvent + " " + point.X.ToString("R", inv) + " " + point.Y.ToString("R", inv));
    }

    /// <summary>The data folder's own saved files: not the logs (the game's, the analytics journal), not screenshots, nothing in sub-folders.</summary>
    public static IEnumerable<string> SavedFiles(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var files = new List<string>();
        long total = 0;
        foreach (var f in Directory.GetFiles(folder).OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = System.IO.Path.GetFileName(f);
            if (name.StartsWith("haltrun.log", StringComparison.Ordinal) || name.StartsWith("analytics", StringComparison.Ordinal)
                || name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) continue;
            total += new FileInfo(f).Length;
            files.Add(f);
        }
        return total <= MaxSavedBytes ? files : Array.Empty<string>();
    }

    /// <summary>Call before each engine frame with the time it will advance and the window's size and focus.</summary>
    public void BeginFrame(double frameSeconds, int screenWidth, int screenHeight, bool focused = true)
    {
        if (!headerWritten) WriteHeader();
        seconds = frameSeconds;
        width = screenWidth;
        height = screenHeight;
        this.focused = focused;
        inFrame = true;
    }

    private bool focused;

    void IInputTape.OnInput(InputState input)
    {
        if (!inFrame) return; // a frame the host did not announce (none in a recorded run)
        inFrame = false;
        var f = input.Capture();
        var span = line.AsSpan();
        int n = 0;
        var inv = CultureInfo.InvariantCulture;
        seconds.TryFormat(span[n..], out int w, "R", inv); n += w; span[n++] = ' ';
        width.TryFormat(span[n..], out w, default, inv); n += w; span[n++] = ' ';
        height.TryFormat(span[n..], out w, default, inv); n += w; span[n++] = ' ';
        int flags = (f.PointerDown ? 1 : 0) | (f.PointerHeld ? 2 : 0) | (f.PointerUp ? 4 : 0) | (f.IsTouch ? 8 : 0) | (focused ? 16 : 0)
            | (f.GamepadConnected ? 32 : 0);
        flags.TryFormat(span[n..], out w, default, inv); n += w; span[n++] = ' ';
        f.PointerPosition.X.TryFormat(span[n..], out w, "R", inv); n += w; span[n++] = ' ';
        f.PointerPosition.Y.TryFormat(span[n..], out w, "R", inv); n += w; span[n++] = ' ';
        f.KeysHeld.TryFormat(span[n..], out w, "x", inv); n += w; span[n++] = ' ';
        f.KeysDown.TryFormat(span[n..], out w, "x", inv); n += w; span[n++] = ' ';
        f.KeysUp.TryFormat(span[n..], out w, "x", inv); n += w; span[n++] = ' ';
        ((int)f.LastDevice).TryFormat(span[n..], out w, default, inv); n += w; span[n++] = ' ';
        f.ButtonsHeld.TryFormat(span[n..], out w, "x", inv); n += w; span[n++] = ' ';
        f.ButtonsDown.TryFormat(span[n..], out w, "x", inv); n += w; span[n++] = ' ';
        f.ButtonsUp.TryFormat(span[n..], out w, "x", inv); n += w;
        for (int a = 0; a < InputFrame.AxisCount; a++)
        {
            span[n++] = ' ';
            f[a].TryFormat(span[n..], out w, "R", inv); n += w;
        }
        span[n++] = '\n';
        writer.Write(span[..n]);
        FrameCount++;
    }

    /// <summary>Writes the end state and closes the file.</summary>
    public void Finish(ulong fingerprint)
    {
        if (!headerWritten) WriteHeader();
        writer.WriteLine("end " + fingerprint.ToString("X16", CultureInfo.InvariantCulture) + " " + FrameCount.ToString(CultureInfo.InvariantCulture));
        writer.Dispose();
    }

    public void Dispose() => writer.Dispose();
}

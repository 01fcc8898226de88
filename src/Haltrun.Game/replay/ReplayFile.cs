using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A recorded play: the random seed, what the play opened (a level, or the start-up scene),
/// the saved files it started from, every frame's length, window size and input, and the
/// fingerprint of the state it ended in (<see cref="PlayFingerprint"/>). Text, one line per
/// frame, numbers in their round-trip forms:
/// <code>
/// haltrun-replay 1
/// seed 12345
/// start level 2            (or: start startup)
/// consent denied          (how the consent flow answers by itself: granted, denied, or wait for the dialog)
/// file playerData BASE64   (zero or more)
/// frames
/// SECONDS WIDTH HEIGHT FLAGS X Y KEYS(HELD DOWN UP) DEVICE BUTTONS(HELD DOWN UP) AXES(6)
///   (flags: 1 down, 2 held, 4 up, 8 touch, 16 focused, 32 gamepad connected; keys and buttons in hex)
/// @consent granted         (the dialog answered before the next frame)
/// @ad-press X Y            (an ad overlay pressed before the next frame)
/// end FINGERPRINT FRAMES
/// </code>
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "haltrun-replay 1";
    public const string StartupName = "startup";
    public const string ConsentGranted = "@consent granted";
    public const string ConsentDenied = "@consent denied";
    public const string AdPressEvent = "@ad-press";
    /// <summary>Values on a frame line.</summary>
    public const int FrameValues = 13 + InputFrame.AxisCount;

    public int Seed { get; set; } = 12345;
    /// <summary>The level opened directly, or null when the play began at the start-up scene.</summary>
    public int? Level { get; set; }
    /// <summary>How the consent flow answered by itself ("granted", "denied", "wait"), or null when the file does not say.</summary>
    public string? Consent { get; set; }
    /// <summary>Saved files of the data folder the play started with (name, contents).</summary>
    public List<(string Name, byte[] Bytes)> Files { get; } = new();
    public List<ReplayFrame> Frames { get; } = new();
    /// <summary>The end state's fingerprint; null when the recording stopped without one (the program was killed).</summary>
    public ulong? EndFingerprint { get; set; }

    /// <summary>Reads and checks a whole file; anything wrong throws <see cref="ReplayFormatException"/> naming the line.</summary>
    public static ReplayFile Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException(path, 0, "cannot be read: " + e.Message);
        }
        var file = new ReplayFile();
        if (lines.Length == 0 || lines[0] != Magic) throw new ReplayFormatException(path, 1, $"is not a replay (the first line must be \"{Magic}\")");
        int i = 1;
        bool framesSeen = false;
        for (; i < lines.Length && !framesSeen; i++)
        {
            var parts = lines[i].Split(' ');
            switch (parts[0])
            {
                case "seed" when parts.Length == 2:
                    file.Seed = Int(path, i, parts[1]);
                    break;
                case "start" when parts.Length == 2 && parts[1] == StartupName:
                    file.Level = null;
                    break;
                case "start" when parts.Length == 3 && parts[1] == "level":
                    file.Level = Int(path, i, parts[2]);
                    break;
                case "consent" when parts.Length == 2 && parts[1] is "granted" or "denied" or "wait":
                    file.Consent = parts[1];
                    break;
                case "file" when parts.Length == 3:
                    if (!IsPlainName(parts[1])) throw new ReplayFormatException(path, i + 1, $"file name \"{parts[1]}\" is not a plain file name");
                    try { file.Files.Add((parts[1], Convert.FromBase64String(parts[2]))); }
                    catch (FormatException) { throw new ReplayFormatException(path, i + 1, $"the contents of \"{parts[1]}\" are not base64"); }
                    break;
                case "frames" when parts.Length == 1:
                    framesSeen = true;
                    break;
                default:
                    throw new ReplayFormatException(path, i + 1, $"unexpected header line \"{Clip(lines[i])}\"");
            }
        }
        if (!framesSeen) throw new ReplayFormatException(path, lines.Length, "has no \"frames\" line");
        bool? answer = null;
        System.Numerics.Vector2? press = null;
        for (; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith('@'))
            {
                var ev = line.Split(' ');
                if (line == ConsentGranted) answer = true;
                else if (line == ConsentDenied) answer = false;
                else if (ev[0] == AdPressEvent && ev.Length == 3) press = new((float)Double(path, i, ev[1]), (float)Double(path, i, ev[2]));
                else throw new ReplayFormatException(path, i + 1, $"unknown event \"{Clip(line)}\"");
                continue;
            }
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                if (parts.Length != 3 || !ulong.TryParse(parts[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hash))
                    throw new ReplayFormatException(path, i + 1, "the end line must be \"end FINGERPRINT FRAMES\"");
                if (Int(path, i, parts[2]) != file.Frames.Count)
                    throw new ReplayFormatException(path, i + 1, $"the end line counts {parts[2]} frames, the file holds {file.Frames.Count}");
                if (i != lines.Length - 1) throw new ReplayFormatException(path, i + 2, "text after the end line");
                file.EndFingerprint = hash;
                break;
            }
            var frame = ParseFrame(path, i, line);
            frame.ConsentAnswer = answer;
            frame.AdPress = press;
            answer = null;
            press = null;
            file.Frames.Add(frame);
        }
        return file;
    }

    private static ReplayFrame ParseFrame(string path, int index, string line)
    {
        var p = line.Split(' ');
        if (p.Length != FrameValues) throw new ReplayFormatException(path, index + 1, $"a frame needs {FrameValues} values, not {p.Length}");
        var frame = new ReplayFrame
        {
            Seconds = Double(path, index, p[0]),
            Width = Int(path, index, p[1]),
            Height = Int(path, index, p[2]),
        };
        if (!(frame.Seconds >= 0 && frame.Seconds <= 1)) throw new ReplayFormatException(path, index + 1, $"a frame of {p[0]} s");
        if (frame.Width <= 0 || frame.Height <= 0) throw new ReplayFormatException(path, index + 1, $"a {p[1]}x{p[2]} window");
        int flags = Int(path, index, p[3]);
        frame.Input.PointerDown = (flags & 1) != 0;
        frame.Input.PointerHeld = (flags & 2) != 0;
        frame.Input.PointerUp = (flags & 4) != 0;
        frame.Input.IsTouch = (flags & 8) != 0;
        frame.Focused = (flags & 16) != 0;
        frame.Input.GamepadConnected = (flags & 32) != 0;
        frame.Input.PointerPosition = new((float)Double(path, index, p[4]), (float)Double(path, index, p[5]));
        frame.Input.KeysHeld = Hex(path, index, p[6]);
        frame.Input.KeysDown = Hex(path, index, p[7]);
        frame.Input.KeysUp = Hex(path, index, p[8]);
        int device = Int(path, index, p[9]);
        if (!Enum.IsDefined((InputDevice)device)) throw new ReplayFormatException(path, index + 1, $"no input device {device}");
        frame.Input.LastDevice = (InputDevice)device;
        frame.Input.ButtonsHeld = (uint)Hex(path, index, p[10]);
        frame.Input.ButtonsDown = (uint)Hex(path, index, p[11]);
        frame.Input.ButtonsUp = (uint)Hex(path, index, p[12]);
        for (int a = 0; a < InputFrame.AxisCount; a++) frame.Input[a] = (float)Double(path, index, p[13 + a]);
        return frame;
    }

    private static bool IsPlainName(string name)
        => name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != ".." && !name.Contains('/') && !name.Contains('\\');

    private static int Int(string path, int index, string s)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n
            : throw new ReplayFormatException(path, index + 1, $"\"{Clip(s)}\" is not a whole number");

    private static double Double(string path, int index, string s)
        => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d
            : throw new ReplayFormatException(path, index + 1, $"\"{Clip(s)}\" is not a number");

    private static ulong Hex(string path, int index, string s)
        => ulong.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong n) ? n
            : throw new ReplayFormatException(path, index + 1, $"\"{Clip(s)}\" is not a hexadecimal key set");

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>Writes the saved files into <paramref name="folder"/>, as the play found its data folder.</summary>
    public void RestoreFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in Files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }
}

namespace Haltrun.Desktop;

/// <summary>
/// raylib's own F12 capture cannot be switched off in the shipped library: it writes
/// "screenshotNNN.png", numbered from 000 in every run, into the folder that was current when
/// the window opened, which the host makes the data folder. The host's capture
/// ("screenshot-TIME.png", never overwritten) is the one kept, so raylib's copy is removed once it
/// appears, a frame or two after the press.
/// </summary>
internal sealed class RaylibScreenshots
{
    private const int PatienceFrames = 30;
    private readonly string folder;
    private readonly List<(string Path, int Frames)> expected = new();
    private int taken;

    public RaylibScreenshots(string folder) => this.folder = folder;

    /// <summary>F12 went down: raylib writes its next file.</summary>
    public void Expect() => expected.Add((Path.Combine(folder, $"screenshot{taken++:D3}.png"), 0));

    public void Sweep()
    {
        for (int i = expected.Count - 1; i >= 0; i--)
        {
            var (path, frames) = expected[i];
            bool gone = false;
            try
            {
                if (File.Exists(path)) { File.Delete(path); gone = true; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* still being written: next frame */ }
            if (gone || frames >= PatienceFrames) expected.RemoveAt(i);
            else expected[i] = (path, frames + 1);
        }
    }
}

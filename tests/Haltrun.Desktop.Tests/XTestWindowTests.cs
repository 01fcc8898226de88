/*
 * Starts the built game as a separate process and plays it with X input, judging the result from
 * outside. One test reads the screen through the game's own F12 screenshots, finding a button by
 * its colour and the shop by the share of backdrop pixels; the other follows the game's log file.
 * WaitFor polls for each awaited event, because the game runs at its own pace. Both tests kill the
 * process in a finally block before they delete their temporary folder, so a failed assertion
 * leaves no game running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;

namespace Haltrun.Desktop.Tests;

/// <summary>
/// The game in a real window, played through the X server like a person: a tap quicker than a
/// frame, F12, Escape. (The other window tests feed input inside the program; these go through
/// raylib's own device handling.)
/// </summary>
public class XTestWindowTests
{
    /// <summary>Bounds that only stop a hung test: a machine loaded by parallel builds runs the game slowly.</summary>
    private const int LoadedMachine = 120_000;

    /// <summary>
    /// The game's assembly is expected next to the test assembly, and is started through the dotnet
    /// command.
    /// </summary>
    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "Haltrun.Desktop.dll");

    [XTestFact]
    public void A_tap_quicker_than_a_frame_opens_the_shop_f12_saves_only_into_the_data_folder_and_escape_does_not_quit()
    {
        var root = Path.Combine(Path.GetTempPath(), "haltrun-xtest-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        // The working directory is kept apart from the data folder, so that a file written to the
        // wrong place shows up in the check at the end.
        var cwd = Directory.CreateDirectory(Path.Combine(root, "cwd")).FullName;
        using var x = XTestDevice.TryOpen(out var why) ?? throw new InvalidOperationException(why);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = cwd };
        foreach (var a in new[] { DesktopDll, "--level", "1", "--data-dir", data, "--frames", "3600" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output lines arrive on other threads while the test thread searches them, hence a
        // concurrent queue.
        var said = new ConcurrentQueue<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) said.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        // Standard error is drained from the start: a redirected pipe that nobody reads can fill
        // up and block the game.
        var errors = p.StandardError.ReadToEndAsync();
        // Counts the F12 presses. Screenshot uses it to pick the newest file, and the final check
        // compares it with the number of files.
        int taken = 0;
        try
        {
            var window = WaitFor(() => x.FindWindow("Haltrun"), LoadedMachine) ?? throw new TimeoutException("no window titled Haltrun appeared");
            x.MoveTo(window.X + window.Width / 2, window.Y + window.Height / 2);
            // A loaded machine may take a while to show the lobby: look until SKINS is on screen.
            (int X, int Y)? skins = null;
            for (var clock = Stopwatch.StartNew(); skins is null && clock.ElapsedMilliseconds < LoadedMachine;)
                skins = PinkCentreLowLeft(Screenshot(x, data, ++taken, said));
            Assert.True(skins is not null, "the lobby's SKINS button never showed");

            // Positions in the screenshot are used as offsets from the window's corner, so one
            // image pixel must equal one screen pixel.
            x.MoveTo(window.X + skins.Value.X, window.Y + skins.Value.Y);
            Thread.Sleep(300);
            x.QuickClick();
            bool shopShown = false;
            for (var clock = Stopwatch.StartNew(); !shopShown && clock.ElapsedMilliseconds < LoadedMachine;)
            {
                Thread.Sleep(300);
                // The shop counts as open once more than 35% of the sampled pixels are close to
                // its backdrop colour.
                shopShown = ShareNear(Screenshot(x, data, ++taken, said), 0x24, 0x26, 0x3b) > 0.35;
            }
            Assert.True(shopShown, "the shop's backdrop never covered the window: the quick tap was lost");

            x.Key(XTestDevice.Escape); // closes the shop (its close button takes Escape)
            x.Key(XTestDevice.Escape); // opens the pause menu rather than quitting
            Thread.Sleep(800);
            Assert.False(p.HasExited, "Escape closed the game");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
        try
        {
            // Checked only after the game has ended, so no further file can appear while the
            // folders are being listed.
            Assert.Empty(Directory.GetFiles(cwd));
            var shots = Directory.GetFiles(data, "screenshot*.png").Select(Path.GetFileName).ToArray();
            Assert.Equal(taken, shots.Length); // one file per F12
            Assert.All(shots, s => Assert.StartsWith("screenshot-", s)); // raylib's own screenshot000.png is gone
        }
        catch
        {
            // The game's output is printed only when the file checks fail; errors.Result can
            // complete because the process has closed its end of the pipe.
            Console.Error.WriteLine(string.Join("\n", said) + "\n" + errors.Result);
            throw;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [XTestFact]
    public void The_consent_dialog_is_answered_from_the_keyboard_and_enter_alone_chooses_nothing()
    {
        var root = Path.Combine(Path.GetTempPath(), "haltrun-xtest-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var log = Path.Combine(data, "haltrun.log");
        using var x = XTestDevice.TryOpen(out var why) ?? throw new InvalidOperationException(why);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopDll, "--data-dir", data, "--frames", "3600" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Neither stream is examined here, but both are read so that a full pipe cannot stall the
        // game.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            var window = WaitFor(() => x.FindWindow("Haltrun"), LoadedMachine) ?? throw new TimeoutException("no window titled Haltrun appeared");
            // WaitFor takes any non-null value as success, so the empty string stands for true.
            // File.Exists comes first because Read throws on a missing file.
            Assert.True(WaitFor(() => File.Exists(log) && Read(log).Contains("ConsentService :: RequestConsent", StringComparison.Ordinal) ? "" : null, LoadedMachine) is not null,
                "the consent flow never asked");
            x.MoveTo(window.X + window.Width / 2, window.Y + window.Height / 2);
            Thread.Sleep(500);
            x.Key(XTestDevice.Return); // no button has the focus yet: nothing is chosen for the player
            Thread.Sleep(500);
            Assert.DoesNotContain("ConsentService :: Answer", Read(log));
            // Right gives a button the focus, so the same Return that did nothing before now
            // answers, and the log must show the consent as granted.
            x.Key(XTestDevice.Right);
            x.Key(XTestDevice.Return);
            Assert.True(WaitFor(() => Read(log).Contains("ConsentService :: Answer :: PrivacyPolicy, Analytics Granted", StringComparison.Ordinal) ? "" : null, LoadedMachine) is not null,
                "the keyboard did not answer the dialog: " + Read(log));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static string Read(string path)
    {
        // The game may still hold its log open for writing, so the share mode has to permit that;
        // otherwise opening the file could fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Calls the probe about every 100 ms until it returns something other than null, and returns
    /// null once the time is up. The limit is checked only between calls, so a slow probe can
    /// overrun it. Callers pass nullable or reference types, for which default is null.
    /// </summary>
    private static T? WaitFor<T>(Func<T?> probe, int ms)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < ms)
        {
            var v = probe();
            if (v is not null) return v;
            Thread.Sleep(100);
        }
        return default;
    }

    /// <summary>
    /// Presses F12 and waits for the game's screenshot number <paramref name="count"/> in the data
    /// folder, and for the game to say it is saved (the file appears before it is written whole).
    /// </summary>
    private static string Screenshot(XTestDevice x, string data, int count, ConcurrentQueue<string> said)
    {
        x.Key(XTestDevice.F12);
        var file = WaitFor(() =>
        {
            // Sorting by name must match the order in which the shots were taken, since number
            // count is read at index count - 1. The folder may not exist yet, which counts as no
            // files.
            var files = Directory.Exists(data) ? Directory.GetFiles(data, "screenshot-*.png").OrderBy(f => f).ToArray() : Array.Empty<string>();
            return files.Length >= count ? files[count - 1] : null;
        }, LoadedMachine) ?? throw new TimeoutException($"screenshot {count} was not written");
        var name = Path.GetFileName(file);
        // The message is matched by its ending, the file name, so a report about an earlier
        // screenshot does not satisfy the wait.
        if (WaitFor(() => said.Any(l => l.StartsWith("Saved ", StringComparison.Ordinal) && l.EndsWith(name, StringComparison.Ordinal)) ? "" : null, LoadedMachine) is null)
            throw new TimeoutException($"screenshot {count} was never reported saved");
        return file;
    }

    /// <summary>The middle of the pink pixels in the window's bottom tenth, left half (the SKINS button), or null.</summary>
    private static (int X, int Y)? PinkCentreLowLeft(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            long sx = 0, sy = 0, n = 0;
            // In a 540 by 960 image this scans rows 864 to 959 and columns 0 to 269.
            for (int y = image.Height * 9 / 10; y < image.Height; y++)
                for (int xx = 0; xx < image.Width / 2; xx++)
                {
                    var c = Raylib.GetImageColor(image, xx, y);
                    if (Math.Abs(c.R - 245) < 20 && Math.Abs(c.G - 81) < 25 && Math.Abs(c.B - 143) < 25) { sx += xx; sy += y; n++; }
                }
            // More than 200 matching pixels are required, so a few stray ones do not pass for the
            // button; this also keeps n from being zero in the division.
            return n > 200 ? ((int)(sx / n), (int)(sy / n)) : null;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Gives the share, from 0 to 1, of sampled pixels whose channels each lie within 7 of the
    /// given colour. Sampling every third column and row reads about a ninth of the image: 540 by
    /// 960 gives 180 × 320 = 57,600 samples, so a share of 0.35 means 20,160 of them.
    /// </summary>
    private static double ShareNear(string png, int r, int g, int b)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int near = 0, all = 0;
            for (int y = 0; y < image.Height; y += 3)
                for (int xx = 0; xx < image.Width; xx += 3)
                {
                    var c = Raylib.GetImageColor(image, xx, y);
                    all++;
                    if (Math.Abs(c.R - r) < 8 && Math.Abs(c.G - g) < 8 && Math.Abs(c.B - b) < 8) near++;
                }
            // The cast comes before the division; dividing the two integers would give 0 for
            // anything short of a full match.
            return (double)near / all;
        }
        finally { Raylib.UnloadImage(image); }
    }
}

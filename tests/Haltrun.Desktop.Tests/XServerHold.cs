using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Haltrun.Desktop.Tests;

/// <summary>
/// Keeps one connection to the X server open for the whole test run. A virtual X server resets
/// when its last client leaves, and a display opened during the reset is refused: the window
/// tests run one after another, each test's game is often the last client when it quits, so the
/// next test's game window or XTEST connection failed now and then ("cannot open display").
/// </summary>
internal static class XServerHold
{
    private static IntPtr display;

    [ModuleInitializer]
    internal static void Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out _)) return;
        // The server may be resetting for a client that just left (another run's last test, say): try a few times.
        for (int attempt = 0; attempt < 50 && display == IntPtr.Zero; attempt++)
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) Thread.Sleep(100);
        }
        // Not opened: the window tests report the display themselves. Closed by the process's exit.
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);
}

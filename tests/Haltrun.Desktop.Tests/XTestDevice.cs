using System.Runtime.InteropServices;
using System.Text;

namespace Haltrun.Desktop.Tests;

/// <summary>
/// A person at the X server, for window tests: real pointer moves, button presses and key
/// presses through the XTEST extension, seen by the game exactly as a device's would be.
/// Also finds a top-level window's place on the screen by its title.
/// </summary>
internal sealed class XTestDevice : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private IntPtr display;

    private XTestDevice(IntPtr display) => this.display = display;

    /// <summary>A connection, or null (with the reason) where there is no X server or no XTEST library.</summary>
    public static XTestDevice? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { why = "no X display"; return null; }
        if (!NativeLibrary.TryLoad(Xtst, out _)) { why = Xtst + " is not installed"; return null; }
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) { why = "the X display cannot be opened"; return null; }
        return new XTestDevice(d);
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    /// <summary>Press and release in one go: both reach the window between two of its frames, like a touchpad tap.</summary>
    public void QuickClick()
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    /// <summary>Holds a key (an X keysym) for <paramref name="heldMs"/> milliseconds.</summary>
    public void Key(uint keysym, int heldMs = 80)
    {
        byte code = XKeysymToKeycode(display, (nuint)keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XFlush(display);
        Thread.Sleep(heldMs);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    public const uint F12 = 0xffc9, Escape = 0xff1b, Tab = 0xff09, Return = 0xff0d, Right = 0xff53, Space = 0x20;

    /// <summary>The screen rectangle of the first mapped window titled <paramref name="title"/>, or null.</summary>
    public (int X, int Y, int Width, int Height)? FindWindow(string title)
    {
        var root = XDefaultRootWindow(display);
        return Find(root, root, title, 0);
    }

    private (int, int, int, int)? Find(nuint window, nuint root, string title, int depth)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            string? text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text == title && XGetWindowAttributes(display, window, out var a) != 0 && a.MapState == 2)
            {
                XTranslateCoordinates(display, window, root, 0, 0, out int x, out int y, out _);
                return (x, y, a.Width, a.Height);
            }
        }
        if (depth > 3 || XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return null;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                var found = Find(child, root, title, depth + 1);
                if (found is not null) return found;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return null;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public IntPtr Visual;
        public nuint Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nuint Colormap;
        public int MapInstalled, MapState;
        public nint AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public IntPtr Screen;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, nuint window, out XWindowAttributes attributes);
    [DllImport(X11)] private static extern int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int rootX, out int rootY, out nuint child);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int press, nuint delay);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Haltrun.Desktop;

/// <summary>
/// Keeps ALSA's library from printing its configuration errors (about sixteen lines when there is
/// no sound card) to the terminal while raylib probes the sound devices: its error handler is
/// replaced by one that drops them. The game already says in one line when it plays silently.
/// Linux only; without libasound nothing happens.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        set(&Drop);
    }

    // The real handler is variadic; taking the fixed arguments and ignoring the rest is safe on
    // the calling conventions Linux uses.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}

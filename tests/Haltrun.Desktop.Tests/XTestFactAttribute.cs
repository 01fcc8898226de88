using System.Runtime.InteropServices;

namespace Haltrun.Desktop.Tests;

/// <summary>A window test driven through the X server's XTEST extension: skipped without a display or the XTEST library.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is unset); run under xvfb-run -a to include window tests.";
        else if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libXtst.so.6", out _))
            Skip = "libXtst.so.6 is not installed (apt-get install libxtst6).";
    }
}

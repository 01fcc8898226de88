namespace Haltrun.Desktop.Tests;

/// <summary>A test that opens a window: skipped where no display exists (DISPLAY unset).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is unset); run under xvfb-run -a to include window tests.";
    }
}

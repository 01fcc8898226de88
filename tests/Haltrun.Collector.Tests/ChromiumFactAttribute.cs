namespace Haltrun.Collector.Tests;

/// <summary>A test that drives a real headless chromium; skipped where none is installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Needs.Chromium is null) Skip = "no chromium at /usr/bin/chromium (.ci/run installs it)";
    }
}

namespace Haltrun.Collector.Tests;

/// <summary>Outside programs some tests need, found where CI installs them.</summary>
public static class Needs
{
    /// <summary>A connection string of a throw-away PostgreSQL (.ci/run starts one), or null.</summary>
    public static string? Postgres => Environment.GetEnvironmentVariable("HALTRUN_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    public static string? Chromium
    {
        get
        {
            var given = Environment.GetEnvironmentVariable("HALTRUN_TEST_CHROMIUM");
            if (!string.IsNullOrEmpty(given) && File.Exists(given)) return given;
            return File.Exists("/usr/bin/chromium") ? "/usr/bin/chromium" : null;
        }
    }
}

using System.Reflection;

namespace Haltrun.Collector;

/// <summary>
/// The dashboard page and the figures behind it. The page itself holds no data; its script asks
/// dashboard/summary with the access key the user typed, so every figure is behind the key.
/// </summary>
public static class DashboardEndpoints
{
    // The page runs only its own script, so text from a record can never run as code.
    private const string Policy = "default-src 'none'; script-src 'self'; connect-src 'self'; style-src 'unsafe-inline'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'";

    public static void Map(WebApplication app)
    {
        var page = Resource("dashboard.html");
        var script = Resource("dashboard.js");
        app.MapGet("/", () => Results.Redirect("/dashboard"));
        app.MapGet("/dashboard", (HttpContext c) => Static(c, page, "text/html; charset=utf-8"));
        app.MapGet("/dashboard/app.js", (HttpContext c) => Static(c, script, "text/javascript; charset=utf-8"));
        app.MapGet("/dashboard/summary", (HttpRequest request, AccessKey key, IImpressionStore store, int? days, int? latest) =>
        {
            if (key.Check(request) is { } refused) return refused;
            var summary = store.Summarize(Math.Clamp(days ?? 30, 1, 366), Math.Clamp(latest ?? 20, 0, 200), DateTimeOffset.UtcNow);
            return Results.Json(summary);
        });
    }

    private static IResult Static(HttpContext context, byte[] body, string type)
    {
        context.Response.Headers.ContentSecurityPolicy = Policy;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.Headers.CacheControl = "no-store";
        return Results.Bytes(body, type);
    }

    private static byte[] Resource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"resource {name} is missing from the collector's assembly");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}

/*
 * Passes the remote configuration between HTTP and RemoteConfigFile, which does the parsing,
 * caching and writing. Reading needs no key; replacing buffers the whole body and lets Write judge
 * it.
 */
namespace Haltrun.Collector;

/// <summary>GET config/v1 (open: the game reads it at start-up) and its admin replacement (behind the access key).</summary>
public static class ConfigEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/config/v1", (RemoteConfigFile config) => Results.Bytes(config.Read(), "application/json"));
        app.MapPut("/admin/config/v1", async (HttpRequest request, AccessKey key, RemoteConfigFile config) =>
        {
            // Checked before the body is read, so a refused request is never buffered.
            if (key.Check(request) is { } refused) return refused;
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer);
            // Null means the file was replaced; otherwise the text completes the message below.
            var error = config.Write(buffer.ToArray());
            return error is null
                ? Results.Json(new { status = "ok" })
                : Results.Json(new { status = "rejected", message = "configuration " + error }, statusCode: 400);
        }).WithMetadata(new Microsoft.AspNetCore.Mvc.RequestSizeLimitAttribute(1024 * 1024));
    }
}

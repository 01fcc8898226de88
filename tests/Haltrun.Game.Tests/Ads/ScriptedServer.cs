using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Haltrun.Game.Tests.Ads;

/// <summary>
/// A loopback server that answers with a script of (status, body), for the faults the real
/// collector never gives on purpose (a 500, an answer that is not JSON). Records every request.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentQueue<(int Status, string Body)> script;

    public ScriptedServer(params (int Status, string Body)[] answers)
    {
        script = new ConcurrentQueue<(int, string)>(answers);
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        app.MapPost("/{**path}", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body);
            Requests.Enqueue((c.Request.Path.Value ?? "", c.Request.ContentType ?? "", await reader.ReadToEndAsync()));
            var (status, body) = script.TryDequeue(out var next) ? next : (200, "{\"status\":\"ok\"}");
            c.Response.StatusCode = status;
            await c.Response.WriteAsync(body);
        });
        app.StartAsync().GetAwaiter().GetResult();
        BaseAddress = app.Urls.First().TrimEnd('/') + "/";
    }

    public string BaseAddress { get; }

    public ConcurrentQueue<(string Path, string ContentType, string Body)> Requests { get; } = new();

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

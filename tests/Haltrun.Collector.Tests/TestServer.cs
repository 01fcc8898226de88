/*
 * Starts the collector in the test's own process on a loopback port the system picks, so that
 * tests can talk to it over real HTTP and also look straight into its store. StartAsync builds the
 * command line, starts the app and only then wraps it, because port 0 turns into a real address at
 * start and the constructor reads that address. PostAsync returns the status with the parsed
 * answer, and DisposeAsync takes things down in the reverse order.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Haltrun.Collector.Tests;

/// <summary>A real collector on a free loopback port, with its own data folder.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string Key = "test-access-key-5c1d";

    private readonly WebApplication app;
    private readonly bool ownsDataDir;

    private TestServer(WebApplication app, string dataDir, bool ownsDataDir)
    {
        this.app = app;
        this.ownsDataDir = ownsDataDir;
        DataDir = dataDir;
        BaseAddress = CollectorApp.Addresses(app).First().TrimEnd('/') + "/";
        Client = new HttpClient { BaseAddress = new Uri(BaseAddress) };
    }

    public string BaseAddress { get; }
    public string DataDir { get; }
    public HttpClient Client { get; }
    public IImpressionStore Store => app.Services.GetRequiredService<IImpressionStore>();

    public static async Task<TestServer> StartAsync(string? postgres = null, string? dataDir = null, params string[] extra)
    {
        // Has to be read before the next line fills dataDir: a folder passed in by the caller
        // outlives this server, so another one can be started on the same data.
        bool owns = dataDir is null;
        dataDir ??= Directory.CreateTempSubdirectory("collector-test-").FullName;
        var args = new List<string> { "--urls", "http://127.0.0.1:0", $"--Collector:DataDir={dataDir}", $"--Collector:AccessKey={Key}" };
        if (postgres is not null) args.Add($"--Collector:PostgreSql={postgres}");
        args.AddRange(extra);
        var app = CollectorApp.Create(args.ToArray());
        await app.StartAsync();
        return new TestServer(app, dataDir, owns);
    }

    public async Task<(int Status, JsonElement Answer)> PostAsync(string path, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return await PostAsync(path, content);
    }

    public async Task<(int Status, JsonElement Answer)> PostAsync(string path, HttpContent content)
    {
        using var answer = await Client.PostAsync(path, content);
        var text = await answer.Content.ReadAsStringAsync();
        // Clone detaches the element from its document, so it can be returned. A body that is not
        // JSON, even an empty one, makes Parse throw whatever the status.
        return ((int)answer.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        // Deleted only after the app has stopped, since store files still in use could keep the
        // folder from going.
        if (ownsDataDir) TempFolder.Delete(DataDir);
    }
}

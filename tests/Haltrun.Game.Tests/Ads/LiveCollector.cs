using Haltrun.Collector;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Haltrun.Game.Tests.Ads;

/// <summary>The real collection server on a free loopback port, with its own SQLite store.</summary>
public sealed class LiveCollector : IDisposable
{
    private readonly WebApplication app;
    private readonly string dir;

    public LiveCollector()
    {
        dir = Directory.CreateTempSubdirectory("haltrun-collector-").FullName;
        app = CollectorApp.Create(["--urls", "http://127.0.0.1:0", $"--Collector:DataDir={dir}"]);
        app.StartAsync().GetAwaiter().GetResult();
        BaseAddress = CollectorApp.Addresses(app).First().TrimEnd('/') + "/";
    }

    /// <summary>With the trailing slash, as the game's configuration holds it.</summary>
    public string BaseAddress { get; }

    public IImpressionStore Store => app.Services.GetRequiredService<IImpressionStore>();

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools(); // pooled connections keep the store's files open
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

/*
 * Wires the collection server together and hands it back unstarted. Create reads the settings
 * once, registers the store, committer, configuration file and access key as singletons, so the
 * endpoints share one of each, and then maps three groups of routes. Impressions pass from the
 * ingest endpoints through the committer to the store, while the dashboard reads the store
 * directly. At shutdown the committer must be drained while the store is still open.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Haltrun.Collector;

/// <summary>
/// Builds the collection server: impression ingest (open, as phones post to it), the remote
/// configuration, and the dashboard with its admin endpoints (behind the access key).
/// </summary>
public static class CollectorApp
{
    public const string DefaultUrl = "http://127.0.0.1:5088";

    public static WebApplication Create(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        // The default applies only when no "urls" value is configured, so --urls on the command
        // line wins.
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        // Request lines at this rate would drown the log; the lifetime lines (the address) stay.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // Get returns null when the section holds nothing, and the class defaults then apply.
        var settings = builder.Configuration.GetSection("Collector").Get<CollectorSettings>() ?? new CollectorSettings();
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<IImpressionStore>(_ => CreateStore(settings));
        builder.Services.AddSingleton(sp => new GroupCommitter(sp.GetRequiredService<IImpressionStore>(), settings.MaxPendingRecords,
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("Haltrun.Collector.Store")));
        builder.Services.AddSingleton(sp => new RemoteConfigFile(settings.ResolvedConfigFile(),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("Haltrun.Collector.Config")));
        builder.Services.AddSingleton(new AccessKey(settings.AccessKey));

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Haltrun.Collector");
        // Resolving the store here runs its constructor now, so one that throws stops start-up
        // instead of the first request. The tables are created later, on first use.
        var store = app.Services.GetRequiredService<IImpressionStore>();
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            log.LogInformation("Collector :: Start :: store {Kind}{Where}; dashboard {Dashboard}", store.Kind,
                store is SqliteImpressionStore s ? " at " + s.Path : "",
                app.Services.GetRequiredService<AccessKey>().IsSet ? "at /dashboard" : "off (no access key set)");
        });
        // Blocks shutdown until the queued records are committed or failed; a record arriving
        // after that finds the queue closed and gets a 503.
        app.Lifetime.ApplicationStopping.Register(() => app.Services.GetRequiredService<GroupCommitter>().DisposeAsync().AsTask().Wait());

        IngestEndpoints.Map(app);
        ConfigEndpoints.Map(app);
        DashboardEndpoints.Map(app);
        return app;
    }

    /// <summary>The addresses the started server listens on.</summary>
    public static IReadOnlyCollection<string> Addresses(WebApplication app)
        => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    internal static IImpressionStore CreateStore(CollectorSettings settings)
        => settings.PostgreSql.Length > 0
            ? new PostgresImpressionStore(settings.PostgreSql)
            : new SqliteImpressionStore(Path.Combine(settings.ResolvedDataDir(), "impressions.sqlite"));
}

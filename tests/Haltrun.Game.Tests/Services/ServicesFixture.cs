/*
 * Sets up one isolated headless run for a service test and reads back what that run logged and
 * journalled. The constructor prepares the configuration first, then the host, then the platform
 * settings, because the host has to find the assets folder already in place. That folder is passed
 * through an environment variable shared by the whole process, so a test must dispose the fixture
 * to give the next one the former value.
 */
using System.Text;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services;

/// <summary>
/// A headless host with its own data folder, the platform settings given, and, when asked, local
/// parameters changed from the shipped ones (a private assets folder holding only the configuration).
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    private readonly string? assetsDir;
    private readonly string? previousAssets;

    public ServicesFixture(string platformJson = "{}", IReadOnlyDictionary<string, string>? localParameters = null, string? dataDir = null, string? rawPlist = null)
    {
        if (localParameters is not null || rawPlist is not null)
        {
            var shipped = LocalConfiguration.Load();
            // Overrides are laid over the shipped values, so a test names only the keys it
            // changes.
            foreach (var (k, v) in localParameters ?? new Dictionary<string, string>()) shipped[k] = v;
            assetsDir = Directory.CreateTempSubdirectory("haltrun-assets-").FullName;
            var path = Path.Combine(assetsDir, "config", LocalConfiguration.ResourceName + LocalConfiguration.Extension);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A raw document wins over the merged parameters, which lets a test supply text that
            // does not parse.
            File.WriteAllText(path, rawPlist ?? Plist(shipped));
            PlistPath = path;
            previousAssets = Environment.GetEnvironmentVariable(AssetPaths.EnvironmentVariable);
            Environment.SetEnvironmentVariable(AssetPaths.EnvironmentVariable, assetsDir);
        }
        Host = new HeadlessHost(dataDir);
        PlatformSettings.Use(PlatformSettings.Parse(platformJson, "test platform.json"));
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Null when the test runs on the shipped configuration.
    /// </summary>
    public string? PlistPath { get; }

    public string DataPath => Host.Runtime.DataPath;

    public MemoryLogSink Log => Host.Log;

    public bool Logged(string text) => Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void WriteRemoteConfig(string json) => File.WriteAllText(Path.Combine(DataPath, RemoteConfigSettings.LocalFileName), json);

    /// <summary>
    /// Each line needs a kind and a name, or the read throws; a line without a value yields null.
    /// </summary>
    public List<(string Kind, string Name, string? Value)> Journal()
        => AnalyticsJournal.ReadAll(DataPath).Select(l => (
            l.GetProperty("kind").GetString()!,
            l.GetProperty("name").GetString()!,
            l.TryGetProperty("value", out var v) ? v.GetString() : null)).ToList();

    public List<string?> UserProperty(string name) => Journal().Where(j => j.Kind == "user_property" && j.Name == name).Select(j => j.Value).ToList();

    /// <summary>
    /// Values are written as string elements whatever their type, with markup characters escaped:
    /// "a&lt;b" becomes "a&amp;lt;b".
    /// </summary>
    public static string Plist(IReadOnlyDictionary<string, object> values)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<plist version=\"1.0\">\n<dict>\n");
        foreach (var (k, v) in values)
            sb.Append("  <key>").Append(System.Security.SecurityElement.Escape(k)).Append("</key><string>")
              .Append(System.Security.SecurityElement.Escape(LocalConfiguration.AsText(v))).Append("</string>\n");
        return sb.Append("</dict>\n</plist>\n").ToString();
    }

    public void Dispose()
    {
        // The host goes first, while its assets folder still exists.
        Host.Dispose();
        if (assetsDir is null) return;
        Environment.SetEnvironmentVariable(AssetPaths.EnvironmentVariable, previousAssets);
        Directory.Delete(assetsDir, true);
    }
}

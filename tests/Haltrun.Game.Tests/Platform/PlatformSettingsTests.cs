/*
 * Checks how PlatformSettings reads, validates and shares its JSON file. Parse takes text with a
 * source name, Load looks for the file in a folder, and Use replaces the settings of the running
 * host. Typed sections come from Get, and RandomFor gives each simulated service its own random
 * source derived from the seed. A bad file raises a PlatformSettingsException carrying file, field
 * and reason, which the first theory checks case by case.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Platform;

/// <summary>
/// Field names follow the section: "device.hmsOnly" lies inside one, ".seed" has an empty section
/// name before the dot because it sits at the top level, and "(document)" means the text as a
/// whole.
/// </summary>
public class PlatformSettingsTests
{
    [Theory]
    [InlineData("{", "(document)", "is not JSON")]
    [InlineData("[1]", "(document)", "must be a JSON object")]
    [InlineData("{\"seed\": \"x\"}", ".seed", "whole number")]
    [InlineData("{\"latencyMs\": -5}", ".latencyMs", "between 0")]
    [InlineData("{\"weather\": {}}", "weather", "is not a platform setting")]
    [InlineData("{\"device\": []}", "device", "must be a JSON object")]
    [InlineData("{\"device\": {\"hmsOnly\": 1}}", "device.hmsOnly", "true or false")]
    [InlineData("{\"device\": {\"hmsonly\": true}}", "device.hmsonly", "is not a setting of this section")]
    [InlineData("{\"remoteConfig\": {\"serverBase\": \"ftp://x/\"}}", "remoteConfig.serverBase", "http or https")]
    [InlineData("{\"remoteConfig\": {\"serverBase\": \"http://127.0.0.1:5088\"}}", "remoteConfig.serverBase", "end with '/'")]
    [InlineData("{\"attribution\": {\"outcome\": \"Organic\"}}", "attribution.outcome", "must be one of")]
    [InlineData("{\"consent\": {\"autoAnswer\": \"yes\"}}", "consent.autoAnswer", "granted")]
    [InlineData("{\"analytics\": {\"latencyMs\": 1.5}}", "analytics.latencyMs", "whole number")]
    public void ABadFileIsRefusedNamingFileFieldAndReason(string json, string field, string reason)
    {
        // Each case writes a real file and loads it with no explicit path, so the lookup by
        // FileName in the folder is covered as well.
        var dir = Directory.CreateTempSubdirectory("haltrun-platform-").FullName;
        try
        {
            var path = Path.Combine(dir, PlatformSettings.FileName);
            File.WriteAllText(path, json);
            var e = Assert.Throws<PlatformSettingsException>(() => PlatformSettings.Load(null, dir));
            Assert.Equal(path, e.File);
            Assert.Equal(field, e.Field);
            // Only a fragment of the reason is compared, so the wording around it may change.
            // Names and values are case-sensitive: "hmsonly" and "Organic" are both refused.
            Assert.Contains(reason, e.Reason);
            Assert.StartsWith(path + ": field '" + field + "'", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void SectionsTakeTheirOwnLatencyOrTheFilesAndNoFileMeansDefaults()
    {
        var s = PlatformSettings.Parse("""
            { "seed": 7, "latencyMs": 120,
              "device": { "hmsOnly": true },
              "remoteConfig": { "latencyMs": 40, "serverBase": "http://127.0.0.1:5088/" },
              "attribution": { "outcome": "non-organic", "mediaSource": "m", "campaign": "c" } }
            """, "test.json");
        Assert.Equal(7, s.Seed);
        Assert.True(s.Get<DeviceSettings>().HmsOnly);
        // Analytics has no section here, so it takes the file's 120 ms as 0.12 s; remoteConfig
        // overrides this with its own 40 ms, or 0.04 s.
        Assert.Equal(0.12, s.Get<AnalyticsSettings>().LatencySeconds, 9);
        Assert.Equal(0.04, s.Get<RemoteConfigSettings>().LatencySeconds, 9);
        Assert.Equal("http://127.0.0.1:5088/", s.Get<RemoteConfigSettings>().ServerBase!.ToString());
        Assert.Equal(AttributionSettings.NonOrganic, s.Get<AttributionSettings>().Outcome);

        var dir = Directory.CreateTempSubdirectory("haltrun-platform-").FullName;
        try
        {
            // No file in the folder is acceptable and yields the defaults, but a path given
            // explicitly must exist, as the next call shows.
            var defaults = PlatformSettings.Load(null, dir);
            Assert.Equal("defaults", defaults.Source);
            Assert.False(defaults.Get<DeviceSettings>().HmsOnly);
            Assert.Null(defaults.Get<RemoteConfigSettings>().ServerBase);
            var missing = Assert.Throws<PlatformSettingsException>(() => PlatformSettings.Load(Path.Combine(dir, "nope.json"), dir));
            Assert.Equal("(file)", missing.Field);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheSeedFixesEachStandInsDrawsAndStandInsDrawApart()
    {
        var a = PlatformSettings.Parse("{\"seed\": 3}", "a");
        var b = PlatformSettings.Parse("{\"seed\": 3}", "b");
        var c = PlatformSettings.Parse("{\"seed\": 4}", "c");
        // The two settings differ only in source name, which must not influence the draws.
        Assert.Equal(a.RandomFor("ads").Next(), b.RandomFor("ads").Next());
        Assert.NotEqual(a.RandomFor("ads").Next(), c.RandomFor("ads").Next());
        // With the same seed, different service names must still give different draws, or the
        // simulated services would move in step.
        Assert.NotEqual(a.RandomFor("ads").Next(), a.RandomFor("attribution").Next());
    }

    [Fact]
    public void TheRuntimeReadsItsDataFolderUnlessAHostHandsSettingsOver()
    {
        var dir = Directory.CreateTempSubdirectory("haltrun-platform-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, PlatformSettings.FileName), "{\"device\": {\"hmsOnly\": true}}");
            using (new HeadlessHost(dir))
            {
                Assert.True(AndroidUtils.IsHmsOnly);
                // Settings handed over take effect at once, in place of those read from the
                // folder.
                PlatformSettings.Use(PlatformSettings.Defaults());
                Assert.False(AndroidUtils.IsHmsOnly);
            }
            // A new host without that folder starts from false, so nothing carries over from the
            // earlier one.
            using (new HeadlessHost())
                Assert.False(AndroidUtils.IsHmsOnly);
        }
        finally { Directory.Delete(dir, true); }
    }
}

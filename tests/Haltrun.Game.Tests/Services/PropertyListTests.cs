/*
 * Checks PropertyList.Parse on documents written inline, then LocalConfiguration.Load on the
 * configuration that ships. Good input must come back as a dictionary of typed values; bad input
 * must raise a PropertyListException whose message starts with the given file name and the line.
 */
namespace Haltrun.Game.Tests.Services;

public class PropertyListTests
{
    private const string Head = "<?xml version=\"1.0\"?>\n<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n";

    [Fact]
    public void ValuesKeepTheirKinds()
    {
        // Head puts an XML declaration and a DOCTYPE in front, so the parser must accept both.
        var map = PropertyList.Parse(Head + """
            <plist version="1.0"><dict>
              <key>s</key><string>MP</string>
              <key>i</key><integer>-3</integer>
              <key>l</key><integer>9000000000</integer>
              <key>r</key><real>2.5</real>
              <key>t</key><true/>
              <key>a</key><array><string>x</string><integer>1</integer></array>
              <key>d</key><dict><key>k</key><false/></dict>
            </dict></plist>
            """, "cfg.plist");
        Assert.Equal("MP", map["s"]);
        // An integer that fits comes back as an int, while 9,000,000,000 is beyond the int range
        // and comes back as a long.
        Assert.Equal(-3, map["i"]);
        Assert.Equal(9_000_000_000L, map["l"]);
        Assert.Equal(2.5, map["r"]);
        Assert.Equal("True", LocalConfiguration.AsText(map["t"]));
        Assert.Equal(new List<object> { "x", 1 }, map["a"]);
        Assert.Equal(false, ((Dictionary<string, object>)map["d"])["k"]);
    }

    [Theory]
    [InlineData("<plist><dict><key>a</key><string>x</string>\n<key>b</key></dict></plist>", 2, "has no value")]
    [InlineData("<plist><dict>\n<key>a</key><integer>x1</integer></dict></plist>", 2, "the <integer> of key \"a\" is not a whole number")]
    [InlineData("<plist><dict>\n<key>r</key><real>1,5</real></dict></plist>", 2, "the <real> of key \"r\" is not a number")]
    [InlineData("<plist><dict>\n\n<string>a</string><string>x</string></dict></plist>", 3, "expected <key>")]
    [InlineData("<plist><dict><key>a</key><date>x</date></dict></plist>", 1, "not a property-list value")]
    [InlineData("<plist><dict><key>a</key><true/>\n<key>a</key><true/></dict></plist>", 2, "appears twice")]
    [InlineData("<plist><dict>\n<key>a</key><string>x</dict></plist>", 2, "not well-formed")]
    [InlineData("<dict></dict>", 1, "root element")]
    public void AMalformedDocumentIsRefusedNamingFileAndLine(string xml, int line, string reason)
    {
        var e = Assert.Throws<PropertyListException>(() => PropertyList.Parse(xml, "cfg.plist"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"cfg.plist: line {line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The message for a bad number must name the key, so the entry can be found, but not repeat
    /// the value, which may be a secret typed under the wrong tag. Both numeric tags are tried.
    /// </summary>
    [Fact]
    public void AMistypedSecretIsRefusedWithoutQuotingIt()
    {
        const string key = "hRtK2-secret-dev-key";
        foreach (var tag in new[] { "integer", "real" })
        {
            var e = Assert.Throws<PropertyListException>(() => PropertyList.Parse($"<plist><dict><key>AppsFlyer_devKey</key><{tag}>{key}</{tag}></dict></plist>", "cfg.plist"));
            Assert.Contains("AppsFlyer_devKey", e.Message);
            Assert.DoesNotContain(key, e.Message);
        }
    }

    [Fact]
    public void TheShippedConfigurationReads()
    {
        var map = LocalConfiguration.Load();
        // Only the presence of the keys is checked, not their values. The key doubles as the
        // failure message, so a failing run says which one is absent.
        foreach (var key in new[] { "ads_mediation", "MoPub_rewarded", "MoPub_interstitial", "MoPub_banner", "appId", "AppsFlyer_appId", "AppsFlyer_devKey", "initialize_after_remote_config", "manual_interstitial_caching", "ZR_RuzOdid", LocalConfiguration.CollectionServerKey })
            Assert.True(map.ContainsKey(key), key);
    }
}

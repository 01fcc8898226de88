using System.Text.Json;

namespace Haltrun.Platform;

/// <summary>
/// "ads": how the simulated mediation SDK behaves. Requests and the start answer after
/// <c>latencyMs</c>, varied by up to <see cref="LatencyJitter"/> of it either way; rates are
/// chances from 0 to 1; times are seconds of real time. Every draw comes from the stand-in's own
/// random source (the file's seed), so the same calls give the same answers.
/// </summary>
public sealed class AdsSettings : PlatformSection
{
    public override string Name => "ads";

    public double LatencyJitter { get; set; } = 0.5;

    public double InterstitialFill { get; set; } = 0.95;
    public double RewardedFill { get; set; } = 0.95;
    public double BannerFill { get; set; } = 1.0;

    /// <summary>Chance that a loaded full-screen ad fails to play when shown.</summary>
    public double InterstitialShowFailure { get; set; }
    public double RewardedShowFailure { get; set; }

    /// <summary>A loaded full-screen ad not shown within this time expires; 0 means never.</summary>
    public double ExpirySeconds { get; set; } = 3600;

    /// <summary>Length of a rewarded video; the reward is granted at its end.</summary>
    public double RewardedSeconds { get; set; } = 6;

    /// <summary>
    /// Below 0, the reward of a watched video is granted at its end, before the close; 0 or more,
    /// that long after the close (some networks report it late).
    /// </summary>
    public double LateRewardSeconds { get; set; } = -1;

    /// <summary>An interstitial's close button appears after this wait.</summary>
    public double InterstitialCloseSeconds { get; set; } = 2;

    /// <summary>
    /// Whether ads close themselves the way a player would; none: as the host decides (headless
    /// and whenever the bot plays they do, in a window played by a person the person closes them).
    /// </summary>
    public bool? AutoClose { get; set; }

    /// <summary>When ads close themselves: chance that a rewarded video is closed halfway, forfeiting the reward.</summary>
    public double RewardedEarlyClose { get; set; }

    /// <summary>When ads close themselves: how long the simulated player takes to press a close button once it can.</summary>
    public double AutoCloseSeconds { get; set; } = 0.5;

    /// <summary>Revenue of one impression, in US dollars, drawn from each format's [min, max].</summary>
    public double[] BannerRevenue { get; set; } = { 0.0002, 0.0012 };
    public double[] InterstitialRevenue { get; set; } = { 0.004, 0.02 };
    public double[] RewardedRevenue { get; set; } = { 0.01, 0.04 };

    public string Country { get; set; } = "US";

    protected internal override void Read(SectionReader r)
    {
        LatencyJitter = r.Number("latencyJitter", LatencyJitter, 0, 1);
        InterstitialFill = r.Number("interstitialFill", InterstitialFill, 0, 1);
        RewardedFill = r.Number("rewardedFill", RewardedFill, 0, 1);
        BannerFill = r.Number("bannerFill", BannerFill, 0, 1);
        InterstitialShowFailure = r.Number("interstitialShowFailure", InterstitialShowFailure, 0, 1);
        RewardedShowFailure = r.Number("rewardedShowFailure", RewardedShowFailure, 0, 1);
        ExpirySeconds = r.Number("expirySeconds", ExpirySeconds, 0, 1e7);
        RewardedSeconds = r.Number("rewardedSeconds", RewardedSeconds, 0.1, 600);
        LateRewardSeconds = r.Number("lateRewardSeconds", LateRewardSeconds, -1, 60);
        InterstitialCloseSeconds = r.Number("interstitialCloseSeconds", InterstitialCloseSeconds, 0, 600);
        if (r.TryGet("autoClose", out var auto) && auto.ValueKind != JsonValueKind.Null)
            AutoClose = auto.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw r.Fail("autoClose", "needs true, false or null (the host decides)"),
            };
        RewardedEarlyClose = r.Number("rewardedEarlyClose", RewardedEarlyClose, 0, 1);
        AutoCloseSeconds = r.Number("autoCloseSeconds", AutoCloseSeconds, 0, 600);
        BannerRevenue = Range(r, "bannerRevenue", BannerRevenue);
        InterstitialRevenue = Range(r, "interstitialRevenue", InterstitialRevenue);
        RewardedRevenue = Range(r, "rewardedRevenue", RewardedRevenue);
        Country = r.Text("country", Country, allowNull: false)!;
        if (Country.Length != 2 || !Country.All(char.IsAsciiLetterUpper)) throw r.Fail("country", $"needs a two-letter country code such as \"US\" (got \"{Country}\")");
    }

    /// <summary>A [min, max] pair of revenues with 0 &lt;= min &lt;= max.</summary>
    internal static double[] Range(SectionReader r, string field, double[] fallback)
    {
        if (!r.TryGet(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
            || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw r.Fail(field, "needs [min, max], two numbers");
        double min = v[0].GetDouble(), max = v[1].GetDouble();
        if (min < 0 || max < min || max > 1000) throw r.Fail(field, $"needs 0 <= min <= max <= 1000 (got [{min}, {max}])");
        return new[] { min, max };
    }
}

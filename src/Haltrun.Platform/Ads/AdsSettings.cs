namespace Haltrun.Platform;

/// <summary>
/// How the simulated mediation SDK behaves: how fast it starts and loads, how often it fills and
/// fails, how long its ads last, what they earn and how a simulated player closes them. Rates are
/// chances from 0 to 1; times are seconds of real time. Every draw comes from one random source
/// seeded by <see cref="Seed"/>, so a run is repeatable.
/// </summary>
public sealed class AdsSettings
{
    public int Seed { get; set; } = 1;

    /// <summary>From the start call to the readiness callback.</summary>
    public double InitSeconds { get; set; } = 0.3;

    /// <summary>A request answers after a time drawn between these two.</summary>
    public double LoadSecondsMin { get; set; } = 0.4;
    public double LoadSecondsMax { get; set; } = 1.2;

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
    public double InterstitialCloseDelaySeconds { get; set; } = 2;

    /// <summary>
    /// Ads close themselves the way a player would (headless, and whenever the bot plays); in a
    /// window played by a person, the person closes them.
    /// </summary>
    public bool AutoClose { get; set; }

    /// <summary>With <see cref="AutoClose"/>: chance that the simulated player closes a rewarded video halfway, forfeiting the reward.</summary>
    public double RewardedEarlyClose { get; set; }

    /// <summary>With <see cref="AutoClose"/>: how long the simulated player takes to press a close button once it can.</summary>
    public double AutoCloseSeconds { get; set; } = 0.5;

    /// <summary>Revenue of one impression, in US dollars, drawn from each format's range.</summary>
    public double[] BannerRevenue { get; set; } = { 0.0002, 0.0012 };
    public double[] InterstitialRevenue { get; set; } = { 0.004, 0.02 };
    public double[] RewardedRevenue { get; set; } = { 0.01, 0.04 };

    public string Country { get; set; } = "US";

    /// <summary>Fails with a message naming the field and the reason.</summary>
    public void Validate(string source)
    {
        Rate(source, "interstitialFill", InterstitialFill);
        Rate(source, "rewardedFill", RewardedFill);
        Rate(source, "bannerFill", BannerFill);
        Rate(source, "interstitialShowFailure", InterstitialShowFailure);
        Rate(source, "rewardedShowFailure", RewardedShowFailure);
        Rate(source, "rewardedEarlyClose", RewardedEarlyClose);
        Seconds(source, "initSeconds", InitSeconds);
        Seconds(source, "loadSecondsMin", LoadSecondsMin);
        Seconds(source, "loadSecondsMax", LoadSecondsMax);
        Seconds(source, "expirySeconds", ExpirySeconds);
        Seconds(source, "interstitialCloseDelaySeconds", InterstitialCloseDelaySeconds);
        Seconds(source, "autoCloseSeconds", AutoCloseSeconds);
        if (double.IsNaN(LateRewardSeconds) || double.IsInfinity(LateRewardSeconds)) Fail(source, "lateRewardSeconds", "must be a number of seconds (below 0: at the video's end)");
        if (LoadSecondsMax < LoadSecondsMin) Fail(source, "loadSecondsMax", $"must not be below loadSecondsMin ({LoadSecondsMin})");
        if (!(RewardedSeconds > 0) || double.IsInfinity(RewardedSeconds)) Fail(source, "rewardedSeconds", "must be a length above 0");
        Range(source, "bannerRevenue", BannerRevenue);
        Range(source, "interstitialRevenue", InterstitialRevenue);
        Range(source, "rewardedRevenue", RewardedRevenue);
        if (string.IsNullOrWhiteSpace(Country)) Fail(source, "country", "must name a country");
    }

    private static void Rate(string source, string field, double v)
    {
        if (!(v >= 0 && v <= 1)) Fail(source, field, $"must be a chance from 0 to 1 (got {v})");
    }

    private static void Seconds(string source, string field, double v)
    {
        if (!(v >= 0) || double.IsInfinity(v)) Fail(source, field, $"must be a time of 0 seconds or more (got {v})");
    }

    private static void Range(string source, string field, double[]? r)
    {
        if (r is null || r.Length != 2) { Fail(source, field, "must be [min, max]"); return; }
        if (!(r[0] >= 0) || !(r[1] >= r[0]) || double.IsInfinity(r[1])) Fail(source, field, $"must be [min, max] with 0 <= min <= max (got [{r[0]}, {r[1]}])");
    }

    private static void Fail(string source, string field, string reason)
        => throw new FormatException($"{source}: ads.{field} {reason}.");
}

namespace Haltrun.Platform;

/// <summary>
/// How the cross-promotion stand-in behaves: its own load latency and fill per format, how long
/// its house ads keep the close button back, and the games it advertises.
/// </summary>
public sealed class CrossPromotionSettings
{
    public int Seed { get; set; } = 2;
    public double LoadSecondsMin { get; set; } = 0.5;
    public double LoadSecondsMax { get; set; } = 1.5;
    public double InterstitialFill { get; set; } = 1.0;
    public double RewardedFill { get; set; } = 1.0;
    public double BannerFill { get; set; } = 1.0;
    /// <summary>Wait before a house interstitial may be closed.</summary>
    public double CloseDelaySeconds { get; set; } = 2;
    /// <summary>Wait before a house rewarded ad may be closed; closing it then earns the reward.</summary>
    public double RewardedSeconds { get; set; } = 5;
    /// <summary>House ads close themselves the way a player would (headless, and whenever the bot plays).</summary>
    public bool AutoClose { get; set; }
    public double AutoCloseSeconds { get; set; } = 0.5;
    public string[] Games { get; set; } = { "Tumble Towers", "Parcel Panic", "Moonlit Mower" };

    public void Validate(string source)
    {
        Check(source, "interstitialFill", InterstitialFill, 1);
        Check(source, "rewardedFill", RewardedFill, 1);
        Check(source, "bannerFill", BannerFill, 1);
        Check(source, "loadSecondsMin", LoadSecondsMin, double.MaxValue);
        Check(source, "loadSecondsMax", LoadSecondsMax, double.MaxValue);
        Check(source, "closeDelaySeconds", CloseDelaySeconds, double.MaxValue);
        Check(source, "rewardedSeconds", RewardedSeconds, double.MaxValue);
        Check(source, "autoCloseSeconds", AutoCloseSeconds, double.MaxValue);
        if (LoadSecondsMax < LoadSecondsMin) throw new FormatException($"{source}: crossPromotion.loadSecondsMax must not be below loadSecondsMin.");
        if (Games is null || Array.Exists(Games, string.IsNullOrWhiteSpace)) throw new FormatException($"{source}: crossPromotion.games must list game names.");
    }

    private static void Check(string source, string field, double v, double max)
    {
        if (!(v >= 0 && v <= max)) throw new FormatException($"{source}: crossPromotion.{field} must be between 0 and {max} (got {v}).");
    }
}

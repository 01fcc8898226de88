using System.Text.Json;

namespace Haltrun.Platform;

/// <summary>
/// "crossPromotion": the publisher's house ads for its other games, with a load latency
/// (<c>latencyMs</c>, varied by up to half of it) and a fill rate of their own.
/// </summary>
public sealed class CrossPromotionSettings : PlatformSection
{
    public override string Name => "crossPromotion";

    public double InterstitialFill { get; set; } = 1.0;
    public double RewardedFill { get; set; } = 1.0;
    public double BannerFill { get; set; } = 1.0;

    /// <summary>Wait before a house interstitial may be closed.</summary>
    public double CloseSeconds { get; set; } = 2;

    /// <summary>Wait before a house rewarded ad may be closed; closing it then earns the reward.</summary>
    public double RewardedSeconds { get; set; } = 5;

    /// <summary>As for the mediation SDK: none lets the host decide whether a simulated player closes house ads.</summary>
    public bool? AutoClose { get; set; }

    public double AutoCloseSeconds { get; set; } = 0.5;

    public string[] Games { get; set; } = { "Tumble Towers", "Parcel Panic", "Moonlit Mower" };

    protected internal override void Read(SectionReader r)
    {
        InterstitialFill = r.Number("interstitialFill", InterstitialFill, 0, 1);
        RewardedFill = r.Number("rewardedFill", RewardedFill, 0, 1);
        BannerFill = r.Number("bannerFill", BannerFill, 0, 1);
        CloseSeconds = r.Number("closeSeconds", CloseSeconds, 0, 600);
        RewardedSeconds = r.Number("rewardedSeconds", RewardedSeconds, 0, 600);
        AutoClose = r.TryGet("autoClose", out var auto) && auto.ValueKind != JsonValueKind.Null
            ? r.Bool("autoClose", false)
            : null;
        AutoCloseSeconds = r.Number("autoCloseSeconds", AutoCloseSeconds, 0, 600);
        if (r.TryGet("games", out var games))
        {
            if (games.ValueKind != JsonValueKind.Array || games.GetArrayLength() == 0) throw r.Fail("games", "needs a list of game names");
            var list = new List<string>();
            foreach (var g in games.EnumerateArray())
            {
                if (g.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(g.GetString())) throw r.Fail("games", "needs a list of game names (texts)");
                list.Add(g.GetString()!);
            }
            Games = list.ToArray();
        }
    }
}

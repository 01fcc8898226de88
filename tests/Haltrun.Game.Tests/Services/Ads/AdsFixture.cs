using System.Globalization;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services.Ads;

/// <summary>
/// The services facade started on a headless host with quick, exact ad stand-ins: answers after
/// 0.2 s without jitter, full fill, 2 s rewarded videos, a close button after 1 s pressed 0.5 s
/// later by the simulated player. <c>ads</c> and <c>cross</c> add fields to those sections; the
/// privacy answer is stored before start, so the provider is told it when it is made.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public AdsFixture(string ads = "", bool consent = true, IReadOnlyDictionary<string, string>? local = null, string cross = "", bool start = true)
    {
        string json = $$"""
            { "seed": 3, "latencyMs": 50,
              "ads": { "latencyMs": 200, "latencyJitter": 0, "interstitialFill": 1, "rewardedFill": 1, "rewardedSeconds": 2,
                       "interstitialCloseSeconds": 1, "autoCloseSeconds": 0.5 {{ads}} },
              "crossPromotion": { "latencyMs": 100, "closeSeconds": 1, "rewardedSeconds": 1 {{cross}} } }
            """;
        Services = new ServicesFixture(json, local);
        int answer = (int)(consent ? ConsentStatus.Granted : ConsentStatus.Denied);
        Prefs.SetInt(ConsentService.KeyOf(ConsentType.PrivacyPolicy), answer);
        Prefs.SetInt(ConsentService.KeyOf(ConsentType.Analytics), answer);
        if (start) Zorlet.StartZorlet();
    }

    public ServicesFixture Services { get; }

    public HeadlessHost Host => Services.Host;

    public SimulatedMediationSdk Sdk => SimulatedMediationSdk.Current;

    public AdOverlay Overlay => AdOverlay.Current;

    /// <summary>The facade's provider, once made; steps until it is.</summary>
    public MoPubProvider Provider
    {
        get
        {
            Assert.True(Host.StepUntil(() => Zorlet.Instance!.AdsProvider is not null, 300), "the facade never made its provider");
            return (MoPubProvider)Zorlet.Instance!.AdsProvider!;
        }
    }

    /// <summary>The provider with its SDK ready.</summary>
    public MoPubProvider Ready()
    {
        var p = Provider;
        Assert.True(Host.StepUntil(() => Sdk.IsSdkInitialized, 300), "the SDK never became ready");
        return p;
    }

    public void Until(Func<bool> condition, double seconds = 10, string what = "the condition")
        => Assert.True(Host.StepUntil(condition, (int)Math.Ceiling(seconds * 60)), what + " never held");

    public void SetRemote(string json)
        => GameObject.Find(FirebaseRemoteConfig.ObjectName)!.GetComponent<FirebaseRemoteConfig>()!.ConfigJsonReceiver(json);

    public static bool OfBanner(string e) => e.Contains("Banner", StringComparison.Ordinal);
    public static bool OfInterstitial(string e) => e.Contains("Interstitial", StringComparison.Ordinal) || e is "EndOfAd" or "AdFail";
    /// <summary>A show's own events, without the loads going on beside it.</summary>
    public static bool OfVideoShow(string e) => (e.StartsWith("Video", StringComparison.Ordinal) && !e.StartsWith("VideoCached", StringComparison.Ordinal)) || e == "GetVideoRequest";

    /// <summary>The provider's events as they come (those <paramref name="keep"/> accepts): name, and argument after a space.</summary>
    public static List<string> Record(IAdsProvider p, Func<string, bool>? keep = null)
    {
        var e = new KeptList(keep);
        p.AdFailEvent += () => e.Add("AdFail");
        p.EndOfAdEvent += () => e.Add("EndOfAd");
        p.InterstitialCachedSuccessfulEvent += () => e.Add("InterstitialCached");
        p.InterstitialCachedFailEvent += () => e.Add("InterstitialCachedFail");
        p.InterstitialDisplayEvent += s => e.Add("InterstitialDisplay " + s);
        p.InterstitialClickedEvent += () => e.Add("InterstitialClicked");
        p.GetInterstitialRequestEvent += () => e.Add("GetInterstitialRequest");
        p.VideoCachedSuccessfulEvent += () => e.Add("VideoCached");
        p.VideoCachedFailEvent += () => e.Add("VideoCachedFail");
        p.VideoDisplayEvent += s => e.Add("VideoDisplay " + s);
        p.VideoSuccessEvent += () => e.Add("VideoSuccess");
        p.VideoFailEvent += s => e.Add("VideoFail " + s);
        p.VideoCaneceledEvent += () => e.Add("VideoCaneceled");
        p.VideoClickEvent += () => e.Add("VideoClick");
        p.GetVideoRequestEvent += () => e.Add("GetVideoRequest");
        p.BannerShowEvent += () => e.Add("BannerShow");
        p.BannerHideEvent += () => e.Add("BannerHide");
        p.BannerIsNotShownEvent += () => e.Add("BannerIsNotShown");
        p.ClickOnBannerEvent += s => e.Add("ClickOnBanner " + s);
        return e;
    }

    private sealed class KeptList : List<string>
    {
        private readonly Func<string, bool>? keep;
        public KeptList(Func<string, bool>? keep) => this.keep = keep;
        public new void Add(string item) { if (keep is null || keep(item)) base.Add(item); }
    }

    public static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Services.Dispose();
}

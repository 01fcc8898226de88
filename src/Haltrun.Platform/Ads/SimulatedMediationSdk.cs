using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// The mediation SDK of the desktop build. Its behaviour comes from <see cref="AdsSettings"/>
/// (fill, latency, failures, expiry, video length, how a simulated player closes ads) and one
/// random source seeded from them, so the same calls give the same answers. Answers wait in
/// per-unit states and are delivered at the start of a frame after the call (in the
/// pointer-events phase, on the main thread); steady states allocate nothing per frame. What it
/// shows goes on the runtime's <see cref="AdOverlay"/>.
/// </summary>
public sealed partial class SimulatedMediationSdk : IMediationSdk, IEngineService
{
    /// <summary>Served when no mediated network is configured: the SDK's own exchange.</summary>
    public const string HouseNetwork = "Marketplace";
    public const string RewardLabel = "Reward";

    private EngineRuntime runtime = null!;
    private AdOverlay overlay = null!;
    private AdsSettings settings = null!;
    private System.Random random = null!;
    private readonly Dictionary<string, FullScreenSlot> interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FullScreenSlot> rewarded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BannerSlot> banners = new(StringComparer.Ordinal);
    private readonly List<string> networks = new();
    private SdkConfiguration? configuration;
    private bool initPending;
    private double initDueAt;
    private int initPostedFrame;
    private long impressionsMade;

    /// <summary>The running runtime's SDK.</summary>
    public static SimulatedMediationSdk Current => EngineRuntime.Current.Service<SimulatedMediationSdk>();

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        overlay = runtime.Service<AdOverlay>();
        var platform = PlatformSettings.Current;
        settings = platform.Get<AdsSettings>();
        random = platform.RandomFor(settings.Name);
        FacebookAdSettings.Install();
        runtime.AddPhaseHandler(FramePhase.PointerEvents, Tick);
    }

    public AdsSettings Settings => settings;

    /// <summary>Whether a simulated player closes the ads (the settings' choice, else the host's).</summary>
    private bool AutoClose => settings.AutoClose ?? overlay.SimulatedPlayer;

    public bool IsSdkInitialized { get; private set; }

    public SdkConfiguration? Configuration => configuration;

    /// <summary>Partner consent as last set: none before the first grant or revoke.</summary>
    public bool? ConsentGranted { get; private set; }

    public event Action<string>? SdkInitialized;
    public event Action<string, ImpressionData>? ImpressionTracked;

    public void InitializeSdk(SdkConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (configuration is not null) { Note(SdkLogLevel.Debug, "InitializeSdk", "already started"); return; }
        configuration = config;
        networks.Clear();
        foreach (var n in config.MediatedNetworks) networks.Add(n.NetworkName);
        initPending = true;
        initDueAt = Now + LoadLatency();
        initPostedFrame = Frame;
        Note(SdkLogLevel.Info, "InitializeSdk", $"{config.MediatedNetworks.Count} mediated networks, {interstitials.Count + rewarded.Count + banners.Count} ad units");
    }

    public void GrantConsent() => ConsentGranted = true;

    public void RevokeConsent() => ConsentGranted = false;

    public void RegisterBannerAdUnits(IReadOnlyList<string> adUnitIds)
    {
        foreach (var id in adUnitIds)
            if (!banners.ContainsKey(id)) banners.Add(id, new BannerSlot(id));
    }

    public void RegisterInterstitialAdUnits(IReadOnlyList<string> adUnitIds) => Register(interstitials, adUnitIds, AdFormat.Interstitial);

    public void RegisterRewardedAdUnits(IReadOnlyList<string> adUnitIds) => Register(rewarded, adUnitIds, AdFormat.Rewarded);

    private static void Register(Dictionary<string, FullScreenSlot> slots, IReadOnlyList<string> ids, AdFormat format)
    {
        foreach (var id in ids)
            if (!slots.ContainsKey(id)) slots.Add(id, new FullScreenSlot(id, format));
    }

    private double Now => runtime.Clock.UnscaledTime;

    private int Frame => runtime.Clock.FrameCount;

    /// <summary>An answer posted in frame <paramref name="postedFrame"/> for time <paramref name="dueAt"/> is due now.</summary>
    private bool Due(double dueAt, int postedFrame) => Frame > postedFrame && Now >= dueAt - 1e-9;

    private void Tick()
    {
        if (initPending && Due(initDueAt, initPostedFrame))
        {
            initPending = false;
            IsSdkInitialized = true;
            Note(SdkLogLevel.Info, "InitializeSdk", "ready");
            SdkInitialized?.Invoke(configuration!.AdUnitId);
        }
        foreach (var slot in interstitials.Values) TickFullScreen(slot);
        foreach (var slot in rewarded.Values) TickFullScreen(slot);
        foreach (var slot in banners.Values) TickBanner(slot);
    }

    private bool Chance(double p) => p >= 1 || (p > 0 && random.NextDouble() < p);

    private double Between(double min, double max) => min + (max - min) * random.NextDouble();

    private double LoadLatency() => settings.LatencySeconds * Between(1 - settings.LatencyJitter, 1 + settings.LatencyJitter);

    private string PickNetwork() => networks.Count == 0 ? HouseNetwork : networks[random.Next(networks.Count)];

    private string Hex(int digits)
    {
        Span<char> s = stackalloc char[digits];
        for (int i = 0; i < digits; i++) s[i] = "0123456789abcdef"[random.Next(16)];
        return new string(s);
    }

    private void ReportImpression(string adUnitId, AdFormat format, string network)
    {
        double[] range = format switch
        {
            AdFormat.Banner => settings.BannerRevenue,
            AdFormat.Interstitial => settings.InterstitialRevenue,
            _ => settings.RewardedRevenue,
        };
        string formatName = FormatName(format);
        impressionsMade++;
        var data = new ImpressionData
        {
            AppVersion = runtime.AppVersion,
            AdUnitId = adUnitId,
            AdUnitName = "Haltrun " + formatName,
            AdUnitFormat = formatName,
            ImpressionId = $"{Hex(8)}-{Hex(4)}-{Hex(4)}-{Hex(4)}-{Hex(12)}",
            Currency = "USD",
            PublisherRevenue = Math.Round(Between(range[0], range[1]), 6),
            AdGroupId = Hex(32),
            AdGroupName = network + " " + formatName,
            AdGroupType = network == HouseNetwork ? "marketplace" : "network",
            AdGroupPriority = random.Next(1, 13),
            Country = settings.Country,
            Precision = network == HouseNetwork ? "exact" : "estimated",
            NetworkName = network,
            NetworkPlacementId = Hex(12),
        };
        ImpressionTracked?.Invoke(adUnitId, data);
    }

    /// <summary>Impressions reported since the runtime started.</summary>
    public long ImpressionCount => impressionsMade;

    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "Banner",
        AdFormat.Interstitial => "Fullscreen",
        _ => "Rewarded Video",
    };

    private void Note(SdkLogLevel level, string method, string message)
    {
        var wanted = configuration?.LogLevel ?? SdkLogLevel.Info;
        if (level > wanted || wanted == SdkLogLevel.None) return;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"SimulatedMediationSdk :: {method} :: {message}"));
    }
}

using System.Text;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// The debug overlay's text: the watcher's phase, the latest analytics entries, the remote
/// configuration in force, each ad format's state, the impression queue and its last upload,
/// and the consent answers, one "heading: value" line each. Written into the caller's builder,
/// a few times a second while the overlay is open. A service that wants a line of its own adds
/// a writer to <see cref="Sections"/>.
/// </summary>
public static class DebugReport
{
    /// <summary>Remote values listed before the rest are summed up as a count.</summary>
    public const int RemoteValuesShown = 5;

    /// <summary>More lines, after the built-in ones (a service registers its writer at start-up).</summary>
    public static readonly List<Action<StringBuilder>> Sections = new();

    public static void Write(StringBuilder sb, DebugFeed feed)
    {
        Watcher(sb);
        Analytics(sb, feed);
        RemoteConfig(sb);
        Ads(sb);
        Impressions(sb, feed);
        Consent(sb);
        foreach (var section in Sections) section(sb);
    }

    private static void Watcher(StringBuilder sb)
    {
        sb.Append("watcher: ");
        var watcher = EngineObject.FindFirstObjectByType<Detector>();
        if (watcher == null) { sb.Append("none in this scene\n"); return; }
        if (watcher.IsStop) sb.Append("stopped (the level is over)");
        else if (watcher.fieldOfView != null && watcher.fieldOfView.GameObject.ActiveSelf) sb.Append("LOOKING");
        else if (IntervalEaseUI.Exists() && IntervalEaseUI.Instance!.gauge.FillAmount < 1f)
            sb.Append("back turned, gauge ").Append((int)(IntervalEaseUI.Instance.gauge.FillAmount * 100f)).Append('%');
        else sb.Append("turning");
        sb.Append(", pattern ").Append(watcher.patternCount).Append('\n');
    }

    private static void Analytics(StringBuilder sb, DebugFeed feed)
    {
        sb.Append("analytics: ");
        if (feed.EventCount == 0) { sb.Append("nothing sent yet\n"); return; }
        double now = Time.RealtimeSinceStartup;
        for (int i = 0; i < feed.EventCount; i++)
        {
            var (kind, name, time) = feed.Event(i);
            if (i > 0) sb.Append("  ");
            sb.Append(name);
            if (kind != "event") sb.Append(" (").Append(kind).Append(')');
            sb.Append(' ').Append((int)(now - time)).Append("s ago");
            sb.Append('\n');
        }
    }

    private static void RemoteConfig(StringBuilder sb)
    {
        sb.Append("remote config: ");
        sb.Append(FirebaseRemoteConfig.FirebaseConfigFetched ? "fetched" : FirebaseRemoteConfig.FirebaseConfigReady ? "ready, not fetched" : "not ready");
        var values = FirebaseRemoteConfig.Values;
        if (values.Count == 0) { sb.Append(", no values\n"); return; }
        sb.Append('\n');
        int shown = 0;
        foreach (var (key, value) in values)
        {
            if (shown++ == RemoteValuesShown) break;
            sb.Append("  ").Append(key).Append(" = \"").Append(value).Append("\"\n");
        }
        if (values.Count > RemoteValuesShown) sb.Append("  ... ").Append(values.Count - RemoteValuesShown).Append(" more\n");
    }

    // Asks the SDK, never the provider: the provider's "ready?" starts a load when the answer is no,
    // and looking must not change the game.
    private static void Ads(StringBuilder sb)
    {
        sb.Append("ads: ");
        var runtime = EngineRuntime.Current;
        var provider = Zorlet.Running?.AdsProvider;
        if (provider is null || !runtime.HasService<SimulatedMediationSdk>()) { sb.Append("no provider yet\n"); return; }
        var sdk = SimulatedMediationSdk.Current;
        if (!sdk.IsSdkInitialized) { sb.Append("mediation SDK starting\n"); return; }
        var units = MoPubProvider.AdUnitParameters;
        sb.Append("interstitial ").Append(sdk.IsInterstitialReady(Zorlet.GetLocalParameter(units[1])) ? "ready" : "not ready");
        sb.Append(", rewarded ").Append(provider.IsVideoShowed() ? "showing" : sdk.HasRewardedVideo(Zorlet.GetLocalParameter(units[0])) ? "ready" : "not ready");
        var overlay = runtime.HasService<AdOverlay>() ? AdOverlay.Current : null;
        sb.Append(", banner ").Append(overlay?.VisibleBanner is not null ? "shown" : "hidden");
        if (overlay?.IsFullScreenUp == true) sb.Append(", full-screen ad up");
        sb.Append('\n');
    }

    private static void Impressions(StringBuilder sb, DebugFeed feed)
    {
        sb.Append("impressions: ");
        var tracker = EngineObject.FindFirstObjectByType<AdImpressionTracker>();
        if (tracker == null) sb.Append("no tracker yet");
        else
        {
            sb.Append(tracker.Queue.Count).Append(" queued");
            if (tracker.IsSending) sb.Append(", sending");
            sb.Append(", lifetime revenue ").Append(tracker.LifetimeRevenue.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture));
        }
        sb.Append(", last upload: ");
        if (feed.LastUpload is null) sb.Append("none");
        else sb.Append(feed.LastUpload).Append(' ').Append((int)(Time.RealtimeSinceStartup - feed.LastUploadTime)).Append("s ago");
        sb.Append('\n');
    }

    private static void Consent(StringBuilder sb)
    {
        sb.Append("consent: ");
        if (!Core.TryGetService<IConsentService>(out var consent)) { sb.Append("no consent service\n"); return; }
        sb.Append("privacy policy ").Append(Answer(consent.GetConsentStatus(ConsentType.PrivacyPolicy)));
        sb.Append(", analytics ").Append(Answer(consent.GetConsentStatus(ConsentType.Analytics))).Append('\n');
    }

    private static string Answer(ConsentStatus status) => status switch
    {
        ConsentStatus.Granted => "granted",
        ConsentStatus.Denied => "denied",
        _ => "not asked yet",
    };
}

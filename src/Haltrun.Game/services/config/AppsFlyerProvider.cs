/*
 * Starts the attribution SDK and turns its callbacks into analytics properties, a stored ad source
 * and events. Initialize passes this component to the SDK as its listener and starts a time-out;
 * then onConversionDataSuccess, onConversionDataFail or the time-out, which calls the fail
 * handler, sets HasConversionData and raises ReceivedConversionData. The receipt callbacks raise
 * static events, and the remaining callbacks mainly write to the log. SetupUninstall hands over
 * the push token at once or when it arrives.
 */
using System.Collections;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// Connects the services to the attribution SDK: starts it with the analytics app-instance id as
/// customer user id, turns the conversion data into the user properties "ad_network" and
/// "campaign" and the stored "Zorlet_ad_source", signals once the outcome is settled (or 10 real
/// seconds passed without one) and registers the push token for uninstall measurement.
/// The dev key is a secret of the build and is never logged.
/// </summary>
public class AppsFlyerProvider : Behaviour, IAppsFlyerConversionData, IAppsFlyerValidateReceipt, IAppsFlyerUserInvite
{
    public const string ObjectName = "AppsFlyerProvider";
    public const string KEY_AD_SOURCE = "Zorlet_ad_source";
    public const float ConversionTimeoutSeconds = 10f;

    private bool hasGdprConsent;

    public bool HasConversionData { get; set; }

    public event Action? ReceivedConversionData;

    /// <summary>
    /// Static, so handlers can outlive the component and stay until they unsubscribe or
    /// ResetForNewProcess clears them.
    /// </summary>
    public static event Action? PurchaseValidateSuccess;

    public static event Action? PurchaseValidateFail;

    /// <summary>The attribution SDK's device id for this installation.</summary>
    public static string DeviceId => AppsFlyer.getAppsFlyerId();

    public bool HasGdprConsent => hasGdprConsent;

    public void Initialize(string appId, string devKey)
    {
        Debug.Log("START APPS FLYER INITIALIZE ");
        AppsFlyer.initSDK(devKey, appId, this);
        var appInstanceId = FirebaseBinding.GetAppInstanceId();
        // Set before startSDK so that the first data sent can already carry the id; without an
        // app-instance id the SDK starts with none set here.
        if (!string.IsNullOrEmpty(appInstanceId)) AppsFlyer.setCustomerUserId(appInstanceId);
        AppsFlyer.startSDK();
        // Started before SetupUninstall, so a failure there costs only the uninstall measurement
        // and the conversion outcome is still settled.
        StartCoroutine(GetConversionTimeout());
        try
        {
            SetupUninstall();
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError($"AppsFlyerProvider :: Initialize :: {e.Message}");
            return;
        }
        Debug.Log("END APPS FLYER INITIALIZE ");
    }

    public void SetConsent(bool hasConsent) => hasGdprConsent = hasConsent;

    public void ChangeConsent(bool changeConsent) => hasGdprConsent = changeConsent;

    public void AttributeAndOpenStore(string appId, string campaign, Dictionary<string, string> parameters)
        => AppsFlyer.attributeAndOpenStore(appId, campaign, parameters, this);

    public void SetupUninstall()
    {
        var messaging = Core.GetService<IFirebaseMessagingService>();
        // A token already known is passed on at once; otherwise the handler stays subscribed and
        // passes on each token that arrives later.
        if (!string.IsNullOrEmpty(messaging.PushToken)) SetUninstallToken(messaging.PushToken!);
        else messaging.TokenReceived += SetUninstallToken;
    }

    public void SetUninstallToken(string token) => AppsFlyer.updateServerUninstallToken(token);

    private IEnumerator GetConversionTimeout()
    {
        yield return new WaitForSecondsRealtime(ConversionTimeoutSeconds);
        // The flag is checked when the wait ends, so an answer within the 10 seconds leaves
        // nothing to do here. The error is null because onConversionDataFail does not read it.
        if (!HasConversionData) onConversionDataFail(null!);
    }

    public void onConversionDataSuccess(string conversionData)
    {
        var map = AppsFlyer.CallbackStringToDictionary(conversionData);
        if (map is not null)
        {
            // Without af_status neither ad_network nor the stored source is written, yet the
            // outcome is still settled below.
            if (map.TryGetValue("af_status", out var status))
            {
                // A status that is not a text fails here, before anything is settled; the time-out settles it.
                if (status is not string statusText)
                    throw new InvalidDataException($"AppsFlyerProvider :: onConversionDataSuccess :: af_status is {status?.GetType().Name ?? "null"}, not a text");
                // "Non-organic" with media_source "x" gives "x"; "Organic", or "Non-organic" with
                // no media_source, gives "organic".
                string source = statusText == "Non-organic" && map.TryGetValue("media_source", out var media) && media is not null
                    ? Text(media)
                    : "organic";
                FirebaseBinding.SetProperty("ad_network", source);
                Prefs.SetString(KEY_AD_SOURCE, source);
                Prefs.Save();
            }
            // Independent of af_status: an organic install that carries a campaign still gets the
            // property.
            if (map.TryGetValue("campaign", out var campaign) && campaign is not null) FirebaseBinding.SetProperty("campaign", Text(campaign));
        }
        else Debug.LogWarning("AppsFlyerProvider :: onConversionDataSuccess :: the SDK's conversion data is not a JSON object: settled without user properties");
        // Set before the event, so handlers that read the flag see true and the pending time-out
        // does nothing.
        HasConversionData = true;
        OnReceivedConversionData();
    }

    /// <summary>
    /// Changes only the analytics property and leaves the source stored under KEY_AD_SOURCE as it
    /// was. A success arriving after the time-out replaces "unknown" and raises the event again.
    /// </summary>
    public void onConversionDataFail(string error)
    {
        FirebaseBinding.SetProperty("ad_network", "unknown");
        HasConversionData = true;
        OnReceivedConversionData();
    }

    public void onAppOpenAttribution(string attributionData)
    {
        Debug.Log("onAppOpenAttribution: " + attributionData);
        AppsFlyer.CallbackStringToDictionary(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => Debug.Log("onAppOpenAttributionFailure: " + error);

    public void didFinishValidateReceipt(string result)
    {
        Debug.Log("didFinishValidateReceipt: " + result);
        PurchaseValidateSuccess?.Invoke();
    }

    public void didFinishValidateReceiptWithError(string error)
    {
        Debug.Log("didFinishValidateReceiptWithError: " + error);
        PurchaseValidateFail?.Invoke();
    }

    public void onInviteLinkGenerated(string link) => Debug.Log("onInviteLinkGenerated: " + link);

    public void onInviteLinkGeneratedFailure(string error) => Debug.Log("onInviteLinkGeneratedFailure: " + error);

    public void onOpenStoreLinkGenerated(string link) => Debug.Log("onOpenStoreLinkGenerated: " + link);

    protected virtual void OnReceivedConversionData() => ReceivedConversionData?.Invoke();

    private static string Text(object value) => LocalConfiguration.AsText(value);

    internal static void ResetForNewProcess()
    {
        PurchaseValidateSuccess = null;
        PurchaseValidateFail = null;
    }
}

using System.Collections;
using System.Globalization;
using System.Text;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Accounts for each ad impression the mediation SDK reports: adds its revenue to the
/// installation's lifetime revenue (with once-only milestone events at fixed floors), queues the
/// impression record under "MP_IMP_LIST" and uploads the queue, oldest first, one request at a
/// time, to the collection server until it answers.
/// </summary>
/// <remarks>
/// Delivery is at least once: a record leaves the queue only after an HTTP 200, so one whose
/// answer was lost is sent again (the server stores a record once per mediation and impression
/// id). Any other outcome waits failCount³ seconds of game time and retries the same record.
/// Main thread only; one upload routine at a time.
/// </remarks>
public class AdImpressionTracker : Behaviour
{
    public const string ObjectName = "AdImpressionTracker";
    public const string ServerVersion = "v1";
    public const string KEY_IMPRESSION_LIST = "MP_IMP_LIST";
    public const string KEY_LIFETIME_REVENUE = "ZR_LIFETIME_REVENUE";
    public const string MoPubMediation = "MoPub";
    private const string TAG = "AdImpressionTracker";
    private static readonly Dictionary<string, string> JsonHeaders = new() { ["Content-Type"] = "application/json" };

    /// <summary>The collection server's base address; empty takes the facade's local parameter.</summary>
    public string serverBase = "";

    /// <summary>The app id sent in each record; empty takes the facade's local parameter "appId".</summary>
    public string appId = "";

    private List<object?> impressionList = new();
    private float failCount;
    private bool impressionSending;
    private readonly List<double> revenueFloors = new() { 0.1, 0.2, 0.3, 0.4, 0.5, 1, 2 };
    private int actualFloor;
    private double lifetimeRevenue;
    private Task<WebResponse>? requestInFlight;
    // The queue's text as this tracker last stored it: a finished upload cuts its record off the
    // front of that text instead of writing every queued record out again.
    private string? storedQueue;

    public string MoPubServerApi => ServerBase + "send-data/";

    public string IronSourceServerApi => ServerBase + "send-data/ironsource/";

    public double LifetimeRevenue => lifetimeRevenue;

    /// <summary>Records waiting for upload, oldest first (the live queue; do not change it).</summary>
    public IReadOnlyList<object?> Queue => impressionList;

    public bool IsSending => impressionSending;

    /// <summary>The upload waiting for its answer, if any (lets a test or a bench hold the clock until it lands).</summary>
    public Task<WebResponse>? RequestInFlight => requestInFlight;

    /// <summary>The setting holds scheme and host; the paths follow a '/' whether or not it ends in one.</summary>
    private string ServerBase
    {
        get
        {
            var configured = serverBase.Length > 0 ? serverBase : Zorlet.GetLocalParameter(LocalConfiguration.CollectionServerKey);
            return configured.Length == 0 || configured.EndsWith('/') ? configured : configured + "/";
        }
    }

    public void Initialize()
    {
        GetLifetimeRevenue();
        impressionList = DeserializeImpressions();
        if (!impressionSending) StartCoroutine(SendingImpressionData());
    }

    public void TrackImpression(Dictionary<string, object>? impressionDict, string adMediation, double? revenue)
    {
        if (impressionDict is null) return;
        IncreaseLifetimeRevenue(revenue);
        AddFieldsToImpressionData(impressionDict, adMediation);
        impressionList.Add(impressionDict);
        SerializeImpressions(impressionList);
        Prefs.Save();
        if (!impressionSending) StartCoroutine(SendingImpressionData());
    }

    public float TimeForNextRetry()
    {
        failCount += 1;
        return failCount * failCount * failCount;
    }

    private void GetLifetimeRevenue()
    {
        lifetimeRevenue = 0;
        if (Prefs.HasKey(KEY_LIFETIME_REVENUE)
            && double.TryParse(Prefs.GetString(KEY_LIFETIME_REVENUE), NumberStyles.Any, CultureInfo.InvariantCulture, out var stored)
            && double.IsFinite(stored))
            lifetimeRevenue = stored;
    }

    private void SaveLifetimeRevenue()
        => Prefs.SetString(KEY_LIFETIME_REVENUE, lifetimeRevenue.ToString("R", CultureInfo.InvariantCulture));

    private void IncreaseLifetimeRevenue(double? revenue)
    {
        // A revenue that is no number would poison the lifetime sum for good.
        if (revenue is { } value && double.IsFinite(value)) lifetimeRevenue += value;
        ConversionValueReporter.Instance?.UpdateConversionValue(lifetimeRevenue);
        while (actualFloor < revenueFloors.Count && lifetimeRevenue > revenueFloors[actualFloor])
        {
            var floor = revenueFloors[actualFloor];
            actualFloor++;
            FirebaseBinding.LogEventOnce("ad_revenue_over_" + floor.ToString(CultureInfo.InvariantCulture).Replace(".", "_"));
        }
        SaveLifetimeRevenue();
    }

    private void AddFieldsToImpressionData(Dictionary<string, object> record, string adMediation)
    {
        record["ad_mediation"] = adMediation;
        record["app_id"] = appId.Length > 0 ? appId : Zorlet.GetLocalParameter("appId");
        record["appsflyer_id"] = AppsFlyerProvider.DeviceId;
        record["server_version"] = ServerVersion;
        record["event_timestamp"] = UnixSeconds();
    }

    private static void AddRequestTimestampToImpressionData(Dictionary<string, object?> record)
        => record["request_timestamp"] = UnixSeconds();

    private static string UnixSeconds() => DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    private static List<object?> DeserializeImpressions()
    {
        if (!Prefs.HasKey(KEY_IMPRESSION_LIST)) return new List<object?>();
        try
        {
            if (Json.Deserialize(Prefs.GetString(KEY_IMPRESSION_LIST)) is List<object?> list)
            {
                // Only objects can be uploaded; anything else in a damaged queue would block it for good.
                int dropped = list.RemoveAll(e => e is not Dictionary<string, object?>);
                if (dropped > 0) Debug.LogError($"{TAG} :: DeserializeImpressions :: dropped {dropped} queued entries that are not records");
                return list;
            }
        }
        catch (FormatException e)
        {
            Debug.LogError($"{TAG} :: DeserializeImpressions :: Can't Deserialize impression list :: {e.Message}");
        }
        return new List<object?>();
    }

    private void SerializeImpressions(List<object?> list)
    {
        if (list.Count == 0)
        {
            Prefs.DeleteKey(KEY_IMPRESSION_LIST);
            storedQueue = null;
        }
        else Prefs.SetString(KEY_IMPRESSION_LIST, storedQueue = Json.Serialize(list));
    }

    /// <summary>
    /// Stores the queue after its first record was sent. The records behind the first are
    /// unchanged since the last write (only the first gets a request time), so the stored text
    /// minus its first element is exactly what writing the queue again would give, at the cost
    /// of one copy. Anything unexpected (text stored by someone else, or read at start) writes it whole.
    /// </summary>
    private void SerializeImpressionsAfterRemoval()
    {
        var stored = storedQueue;
        int end = impressionList.Count > 0 && stored is not null && ReferenceEquals(Prefs.GetString(KEY_IMPRESSION_LIST), stored)
            ? FirstElementEnd(stored) : -1;
        if (end > 0 && stored![end] == ',') Prefs.SetString(KEY_IMPRESSION_LIST, storedQueue = string.Concat("[", stored.AsSpan(end + 1)));
        else SerializeImpressions(impressionList);
    }

    /// <summary>The index of the ',' or ']' after the first element of an array as <see cref="Json"/> writes it, or -1.</summary>
    private static int FirstElementEnd(string text)
    {
        if (text.Length < 2 || text[0] != '[') return -1;
        int depth = 0;
        bool inString = false;
        for (int i = 1; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            switch (c)
            {
                case '"': inString = true; break;
                case '{' or '[': depth++; break;
                case '}' or ']' when depth > 0: depth--; break;
                case ']' or ',' when depth == 0: return i;
            }
        }
        return -1;
    }

    private IEnumerator SendingImpressionData()
    {
        impressionSending = true;
        while (impressionList.Count > 0)
        {
            var record = (Dictionary<string, object?>)impressionList[0]!;
            AddRequestTimestampToImpressionData(record);
            var body = Encoding.UTF8.GetBytes(Json.Serialize(record));
            bool isMoPub = record.TryGetValue("ad_mediation", out var mediation) && mediation is string name && name == MoPubMediation;
            var url = (isMoPub ? MoPubServerApi : IronSourceServerApi) + ServerVersion;

            var request = requestInFlight = WebClient.PostAsync(url, body, JsonHeaders);
            yield return request;
            requestInFlight = null;
            var response = request.Result;

            if (response.IsNetworkError || response.StatusCode != 200)
            {
                yield return new WaitForSeconds(TimeForNextRetry());
                continue;
            }

            failCount = 0;
            ReadServerAnswer(response.Text);
            impressionList.RemoveAt(0);
            SerializeImpressionsAfterRemoval();
        }
        impressionSending = false;
    }

    private static void ReadServerAnswer(string text)
    {
        try
        {
            if (Json.Deserialize(text) is not Dictionary<string, object?> answer) throw new FormatException("the answer is not a JSON object");
            if (!answer.TryGetValue("status", out var status) || status is null) throw new FormatException("the answer has no \"status\"");
            if (Convert.ToString(status, CultureInfo.InvariantCulture) != "ok")
            {
                answer.TryGetValue("message", out var message);
                Debug.LogError($"{TAG} :: SendingImpressionData :: Server Error :: {MessageText(message)}");
            }
            else Debug.Log($"{TAG} :: SendingImpressionData :: OK");
        }
        catch (FormatException e)
        {
            Debug.LogError($"{TAG} :: SendingImpressionData :: Can't Deserialize server response :: {e.Message}");
        }
    }

    private static string MessageText(object? message) => message switch
    {
        null => "",
        string s => s,
        _ => Json.Serialize(message),
    };
}

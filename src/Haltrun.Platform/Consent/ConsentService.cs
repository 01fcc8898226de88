using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// The consent stand-in. Answers are kept in the key/value store ("Consent_" + type). A request for
/// types not all answered opens the consent dialog (<see cref="Pending"/>); the window draws it and
/// calls <see cref="Answer"/>. With "consent.autoAnswer" set, or on the headless host (which answers
/// "denied" unless told otherwise, and logs it), the flow answers itself after the latency.
/// Every answer covers all the requested types at once, as the dialog's two buttons do.
/// </summary>
public sealed class ConsentService : IConsentService
{
    public const string KeyPrefix = "Consent_";

    private readonly List<TaskCompletionSource> waiting = new();

    public event Action<ConsentType, ConsentStatus>? ConsentChanged;

    /// <summary>Raised when the dialog opens (true) or closes (false).</summary>
    public event Action<bool>? DialogChanged;

    /// <summary>The types the open dialog asks about; <see cref="ConsentType.None"/> when no dialog is open.</summary>
    public ConsentType Pending { get; private set; }

    public static string KeyOf(ConsentType type) => KeyPrefix + type;

    public ConsentStatus GetConsentStatus(ConsentType type)
    {
        int stored = Prefs.GetInt(KeyOf(type), (int)ConsentStatus.Unknown);
        return stored is (int)ConsentStatus.Granted or (int)ConsentStatus.Denied ? (ConsentStatus)stored : ConsentStatus.Unknown;
    }

    public Task RequestConsent(ConsentType types)
    {
        if (types == ConsentType.None || AllAnswered(types)) return Task.CompletedTask;
        // Completed on the main thread; awaiting code resumes there, through the main-thread context
        // when one was captured, else inline at the end of Answer.
        var done = new TaskCompletionSource();
        waiting.Add(done);
        bool opening = Pending == ConsentType.None;
        Pending |= types;
        if (opening)
        {
            Debug.Log($"ConsentService :: RequestConsent :: asking for {Pending}");
            DialogChanged?.Invoke(true);
            AnswerByItselfIfSet();
        }
        return done.Task;
    }

    /// <summary>The player's answer to the open dialog: Accept (true) or Decline (false).</summary>
    public void Answer(bool accept)
    {
        var types = Pending;
        if (types == ConsentType.None) return;
        var status = accept ? ConsentStatus.Granted : ConsentStatus.Denied;
        foreach (var type in new[] { ConsentType.PrivacyPolicy, ConsentType.Analytics })
            if ((types & type) != 0) Prefs.SetInt(KeyOf(type), (int)status);
        Prefs.Save();
        Pending = ConsentType.None;
        Debug.Log($"ConsentService :: Answer :: {types} {status}");
        DialogChanged?.Invoke(false);
        ConsentChanged?.Invoke(types, status);
        var finished = waiting.ToArray();
        waiting.Clear();
        foreach (var t in finished) t.TrySetResult();
    }

    private bool AllAnswered(ConsentType types)
    {
        foreach (var type in new[] { ConsentType.PrivacyPolicy, ConsentType.Analytics })
            if ((types & type) != 0 && GetConsentStatus(type) == ConsentStatus.Unknown) return false;
        return true;
    }

    private void AnswerByItselfIfSet()
    {
        var settings = PlatformSettings.Current.Get<ConsentSettings>();
        string? answer = settings.AutoAnswer;
        if (answer is null && Application.Platform == RuntimePlatform.Headless)
        {
            answer = "denied";
            Debug.Log("ConsentService :: RequestConsent :: headless: nobody to ask, answering \"denied\"");
        }
        if (answer is null or ConsentSettings.Wait) return;
        MainThreadDelivery.After(settings.LatencySeconds, () => Answer(answer == "granted"));
    }
}

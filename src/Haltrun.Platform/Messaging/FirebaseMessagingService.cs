namespace Haltrun.Platform;

/// <summary>
/// The push-messaging stand-in: the token of the "messaging" settings (or one made per
/// installation) is there at start or arrives after the latency, or never.
/// </summary>
public sealed class FirebaseMessagingService : IFirebaseMessagingService
{
    private string? token;

    public FirebaseMessagingService()
    {
        var settings = PlatformSettings.Current.Get<MessagingSettings>();
        if (settings.Never) return;
        var value = settings.Token ?? InstallationIds.Get(InstallationIds.PushToken);
        if (settings.AvailableAtStart) token = value;
        else MainThreadDelivery.After(settings.LatencySeconds, () => Receive(value));
    }

    public string? PushToken => token;

    public event Action<string>? TokenReceived;

    /// <summary>A new token from the push service (a refresh).</summary>
    public void Receive(string value)
    {
        token = value;
        TokenReceived?.Invoke(value);
    }
}

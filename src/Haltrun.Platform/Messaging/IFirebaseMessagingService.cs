namespace Haltrun.Platform;

/// <summary>The framework's push-messaging service: the device's push token, now or when it arrives.</summary>
public interface IFirebaseMessagingService
{
    /// <summary>The token, or null before it has arrived.</summary>
    string? PushToken { get; }

    /// <summary>Raised on the main thread with each token that arrives.</summary>
    event Action<string>? TokenReceived;
}

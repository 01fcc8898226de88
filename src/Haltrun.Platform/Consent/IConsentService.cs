namespace Haltrun.Platform;

/// <summary>The framework's consent service: stored answers per type, a flow that asks the player, a change event.</summary>
public interface IConsentService
{
    /// <summary>Raised on the main thread with the types whose status changed and their new status.</summary>
    event Action<ConsentType, ConsentStatus>? ConsentChanged;

    ConsentStatus GetConsentStatus(ConsentType type);

    /// <summary>Asks the player about every type in <paramref name="types"/>; completes once they have answered.</summary>
    Task RequestConsent(ConsentType types);
}

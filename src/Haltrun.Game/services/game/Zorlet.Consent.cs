using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

public partial class Zorlet
{
    /// <summary>Asks for consent to the privacy policy and analytics (mask 3); completes when the player has answered.</summary>
    public static Task ShowConsent()
    {
        if (wasDestroyed) return Task.CompletedTask;
        if (!Core.TryGetService<IConsentService>(out var consent))
        {
            Debug.LogWarning("Zorlet :: ShowConsent :: no consent service");
            return Task.CompletedTask;
        }
        return consent.RequestConsent(ConsentType.PrivacyPolicy | ConsentType.Analytics);
    }

    /// <summary>Whether the privacy policy is accepted (what the ad provider and attribution are told).</summary>
    public static bool HasPrivacyConsent
        => Core.TryGetService<IConsentService>(out var consent) && consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Granted;

    private void SubscribeConsentChanges()
    {
        if (Core.TryGetService<IConsentService>(out var consent)) consent.ConsentChanged += OnConsentChanged;
    }

    private void OnConsentChanged(ConsentType types, ConsentStatus status)
    {
        if (wasDestroyed) return;
        Debug.Log($"Zorlet :: OnConsentChanged :: {types} {status}");
        if ((types & ConsentType.Analytics) != 0) FirebaseBinding.SetConsent(status == ConsentStatus.Granted);
        if ((types & ConsentType.PrivacyPolicy) != 0 && appsFlyerProvider != null) appsFlyerProvider.ChangeConsent(status == ConsentStatus.Granted);
        ConsentChangedForAds(types, status);
    }

    /// <summary>The ad half passes a consent change on to the provider.</summary>
    partial void ConsentChangedForAds(ConsentType types, ConsentStatus status);
}

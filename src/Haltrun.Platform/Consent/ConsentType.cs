namespace Haltrun.Platform;

/// <summary>What a consent covers; a request may combine several (a mask).</summary>
[Flags]
public enum ConsentType
{
    None = 0,
    PrivacyPolicy = 1,
    Analytics = 2,
    /// <summary>Use of the advertising identifier; the ad provider reads it, the dialog does not ask it.</summary>
    AdvertisingIdentifier = 4,
}

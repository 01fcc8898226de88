namespace Haltrun.Platform;

/// <summary>A push notification as the framework hands it over: four texts, no behaviour.</summary>
public sealed record Push(string text, string additionalData, string when, string type);

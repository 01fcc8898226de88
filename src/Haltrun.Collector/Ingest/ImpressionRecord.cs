namespace Haltrun.Collector;

/// <summary>One accepted impression: the fields the store indexes, and the body exactly as posted.</summary>
public sealed record ImpressionRecord(
    string Route,
    string Mediation,
    string ImpressionId,
    long EventTimestamp,
    long RequestTimestamp,
    string? Network,
    string? Format,
    double? Revenue,
    string? Currency,
    string? Country,
    string Body)
{
    /// <summary>The UTC day of the impression, as "yyyy-MM-dd".</summary>
    public string Day => DateTimeOffset.FromUnixTimeSeconds(EventTimestamp).UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}

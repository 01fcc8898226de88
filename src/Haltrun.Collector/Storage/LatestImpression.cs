namespace Haltrun.Collector;

/// <summary>One of the latest records, as the dashboard lists it.</summary>
public sealed record LatestImpression(
    long Seq, string ReceivedAt, string Mediation, string ImpressionId,
    string? Network, string? Format, double? Revenue, string? Currency, string? Country);

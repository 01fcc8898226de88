namespace Haltrun.Collector;

/// <summary>What the dashboard shows: totals, per day, per network, per format and the latest records.</summary>
public sealed record ImpressionSummary(
    long Impressions,
    double Revenue,
    IReadOnlyList<SummaryRow> Days,
    IReadOnlyList<SummaryRow> Networks,
    IReadOnlyList<SummaryRow> Formats,
    IReadOnlyList<LatestImpression> Latest);

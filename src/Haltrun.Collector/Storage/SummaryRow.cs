namespace Haltrun.Collector;

/// <summary>Impressions and revenue of one day, network or format.</summary>
public sealed record SummaryRow(string Name, long Impressions, double Revenue);

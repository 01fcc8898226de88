namespace Haltrun.Collector;

/// <summary>A stored record as read back: its keys, its arrival number and the body as posted.</summary>
public sealed record StoredImpression(long Seq, string Mediation, string ImpressionId, string Route, string Body);

namespace Haltrun.Collector;

/// <summary>
/// Where accepted impressions are kept. Writes come from the group committer's writers, at most
/// <see cref="MaxWriters"/> at once; reads may come from any thread.
/// </summary>
public interface IImpressionStore : IDisposable
{
    /// <summary>Short name for logs and the bench ("sqlite", "postgresql").</summary>
    string Kind { get; }

    /// <summary>How many batches may commit at once (SQLite takes one writer at a time).</summary>
    int MaxWriters { get; }

    /// <summary>
    /// Stores the records in one transaction, durable when this returns. For each record, true
    /// when it was new, false when the same mediation and impression id were already stored.
    /// Throws when the store cannot be reached; then nothing of the batch is stored.
    /// </summary>
    bool[] InsertBatch(IReadOnlyList<ImpressionRecord> records);

    ImpressionSummary Summarize(int days, int latest, DateTimeOffset now);

    long Count();

    /// <summary>Every stored record of a mediation in arrival order (exports and checks).</summary>
    IReadOnlyList<StoredImpression> ReadAll(string mediation);
}

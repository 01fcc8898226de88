namespace Haltrun.Platform;

/// <summary>"analytics": the native analytics class and its journal.</summary>
public sealed class AnalyticsSettings : PlatformSection
{
    public const long DefaultJournalMaxBytes = 4 * 1024 * 1024;

    public override string Name => "analytics";

    /// <summary>Size at which analytics.jsonl is rotated to analytics.1.jsonl.</summary>
    public long JournalMaxBytes { get; private set; } = DefaultJournalMaxBytes;

    /// <summary>Whether identity requests are answered at all.</summary>
    public bool AnswerIdentity { get; private set; } = true;

    protected internal override void Read(SectionReader reader)
    {
        JournalMaxBytes = reader.Long("journalMaxBytes", DefaultJournalMaxBytes, 1024);
        AnswerIdentity = reader.Bool("answerIdentity", true);
    }
}

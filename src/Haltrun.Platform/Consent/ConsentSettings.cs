namespace Haltrun.Platform;

/// <summary>"consent": the consent flow. With <see cref="AutoAnswer"/> set, the flow answers by itself after the latency (headless runs, tests).</summary>
public sealed class ConsentSettings : PlatformSection
{
    public const string Wait = "wait";

    public override string Name => "consent";

    /// <summary>
    /// "granted" or "denied" (the host's --consent sets it); "wait": nobody answers, the flow stays
    /// open until <see cref="ConsentService.Answer"/>; null: a person answers the dialog (headless: "denied").
    /// </summary>
    public string? AutoAnswer { get; set; }

    protected internal override void Read(SectionReader reader)
    {
        var text = reader.Text("autoAnswer", null);
        if (text is not null && text != "granted" && text != "denied" && text != Wait)
            throw reader.Fail("autoAnswer", $"must be \"granted\", \"denied\", \"wait\" or null (got \"{text}\")");
        AutoAnswer = text;
    }
}

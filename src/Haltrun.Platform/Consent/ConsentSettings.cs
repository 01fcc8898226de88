namespace Haltrun.Platform;

/// <summary>"consent": the consent flow. With <see cref="AutoAnswer"/> set, the flow answers by itself after the latency (headless runs, tests).</summary>
public sealed class ConsentSettings : PlatformSection
{
    public override string Name => "consent";

    /// <summary>"granted", "denied", or null for a person to answer the dialog (the host's --consent sets it).</summary>
    public string? AutoAnswer { get; set; }

    protected internal override void Read(SectionReader reader)
    {
        var text = reader.Text("autoAnswer", null);
        if (text is not null && text != "granted" && text != "denied") throw reader.Fail("autoAnswer", $"must be \"granted\", \"denied\" or null (got \"{text}\")");
        AutoAnswer = text;
    }
}

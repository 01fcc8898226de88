namespace Haltrun.Platform;

/// <summary>"attribution": what the attribution SDK says about this install.</summary>
public sealed class AttributionSettings : PlatformSection
{
    public const string Organic = "organic", NonOrganic = "non-organic", Failure = "failure", NoAnswer = "none";

    public override string Name => "attribution";

    /// <summary>One of <see cref="Organic"/>, <see cref="NonOrganic"/>, <see cref="Failure"/>, <see cref="NoAnswer"/>.</summary>
    public string Outcome { get; private set; } = Organic;

    public string MediaSource { get; private set; } = "sim_network";

    public string Campaign { get; private set; } = "sim_campaign";

    /// <summary>Overrides the conversion payload with this text as it is (for trying bad payloads).</summary>
    public string? RawPayload { get; private set; }

    protected internal override void Read(SectionReader reader)
    {
        Outcome = reader.Choice("outcome", Organic, Organic, NonOrganic, Failure, NoAnswer);
        MediaSource = reader.Text("mediaSource", MediaSource, allowNull: false)!;
        Campaign = reader.Text("campaign", Campaign, allowNull: false)!;
        RawPayload = reader.Text("rawPayload", null);
    }
}

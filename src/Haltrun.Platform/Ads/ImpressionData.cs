namespace Haltrun.Platform;

/// <summary>
/// What the mediation SDK reports for one impression: its typed fields, and the whole report as
/// a fresh key-to-value map (strings, 64-bit integers and doubles, as a JSON reader gives them),
/// which the receiver may keep and change.
/// </summary>
public sealed class ImpressionData
{
    public string AppVersion { get; init; } = "";
    public string AdUnitId { get; init; } = "";
    public string AdUnitName { get; init; } = "";
    public string AdUnitFormat { get; init; } = "";
    public string ImpressionId { get; init; } = "";
    public string Currency { get; init; } = "";
    /// <summary>Revenue of this impression; none when the network does not disclose it.</summary>
    public double? PublisherRevenue { get; init; }
    public string AdGroupId { get; init; } = "";
    public string AdGroupName { get; init; } = "";
    public string AdGroupType { get; init; } = "";
    public long AdGroupPriority { get; init; }
    public string Country { get; init; } = "";
    public string Precision { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string NetworkPlacementId { get; init; } = "";

    /// <summary>The report as the SDK's JSON carries it, one new map per call.</summary>
    public Dictionary<string, object> ToJsonMap()
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["app_version"] = AppVersion,
            ["adunit_id"] = AdUnitId,
            ["adunit_name"] = AdUnitName,
            ["adunit_format"] = AdUnitFormat,
            ["id"] = ImpressionId,
            ["currency"] = Currency,
            ["adgroup_id"] = AdGroupId,
            ["adgroup_name"] = AdGroupName,
            ["adgroup_type"] = AdGroupType,
            ["adgroup_priority"] = AdGroupPriority,
            ["country"] = Country,
            ["precision"] = Precision,
            ["network_name"] = NetworkName,
            ["network_placement_id"] = NetworkPlacementId,
        };
        if (PublisherRevenue is double revenue) map["publisher_revenue"] = revenue;
        return map;
    }
}

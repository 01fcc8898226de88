using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Accounts for each ad impression the mediation SDK reports. This is the surface the ad provider
/// relies on; storing, revenue milestones and the upload to the collection server belong here.
/// </summary>
public class AdImpressionTracker : Behaviour
{
    private int tracked;

    /// <summary>Impressions accounted for since start-up.</summary>
    public int TrackedCount => tracked;

    public void Initialize() { }

    public void TrackImpression(Dictionary<string, object>? impressionDict, string adMediation, double? revenue)
    {
        if (impressionDict is null) return;
        tracked++;
    }
}

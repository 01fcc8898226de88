namespace Haltrun.Game;

/// <summary>How the interstitial pacing's time rule and counter rule combine.</summary>
public enum IntervalDependency
{
    Or = 0,
    And = 1,
}

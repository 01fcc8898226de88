namespace Haltrun.Engine;

/// <summary>A state as an animator is (or was) playing it.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Time, float Length, bool Loop)
{
    /// <summary>No state (an animator without a controller, or no transition under way).</summary>
    public static readonly AnimatorStateInfo None = new("", 0f, 0f, false);

    /// <summary>Seconds in the state over its length; grows past 1 as a state keeps playing.</summary>
    public float NormalizedTime => Length > 0 ? Time / Length : 0f;

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

namespace Haltrun.Engine;

/// <summary>How a tween with several loops replays: from the start each time, or back and forth.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}

/// <summary>Which clock drives a tween: the per-frame pass or the fixed step.</summary>
public enum TweenUpdateMode
{
    PerFrame,
    Fixed,
}

/// <summary>How an Euler rotation tween reads its target angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes the short way: a change beyond 180 degrees turns the other way round.</summary>
    Fast,
    /// <summary>The angles are taken literally, so the rotation passes through every value in between.</summary>
    FastBeyond360,
}

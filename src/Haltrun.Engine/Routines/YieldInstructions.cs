namespace Haltrun.Engine;

/// <summary>Base of the things a routine can yield to suspend itself.</summary>
public abstract class YieldInstruction { }

/// <summary>Resume after this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Read when yielded, so a routine may reuse one instance with a new length for each wait.</summary>
    public float Seconds { get; set; }
}

/// <summary>Resume after this many seconds of unscaled real time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resume at the end of the next fixed step, after the physics simulation.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume in the first frame (after Update) in which the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Resume in the first frame (after Update) in which the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A wait whose end the yielding object decides; polled once a frame after Update.</summary>
public interface IAwaitable
{
    bool KeepWaiting { get; }
}

/// <summary>Cached waits so that routines in steady play allocate nothing.</summary>
public static class Wait
{
    public static readonly WaitForFixedUpdate FixedUpdate = WaitForFixedUpdate.Instance;
    public static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;
    /// <summary>Yield null (or this) to resume next frame.</summary>
    public static readonly object? NextFrame = null;
}

namespace Haltrun.Engine;

/// <summary>One state of a controller: a named motion of a given length, looping or not.</summary>
public sealed class AnimatorState
{
    // Read directly by the animator each frame (no interface dispatch through the read-only view).
    internal readonly List<AnimatorStateTransition> transitions = new(2);
    private readonly AnimatorController controller;

    internal AnimatorState(AnimatorController controller, string name, float length, bool loop, float speed)
    {
        this.controller = controller;
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>Seconds one pass of the motion lasts at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Play rate of the state.</summary>
    public float Speed { get; }

    /// <summary>Whether a way out waits for an exit time (so may open with time alone); fixed once the controller is locked.</summary>
    internal bool HasExitTimeWayOut;

    /// <summary>Ways out, tried in the order they were added.</summary>
    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination, float duration = 0.1f)
    {
        controller.EnsureEditable();
        controller.CheckOwnState(destination, nameof(destination));
        AnimatorController.CheckDuration(duration, controller, $"{Name} -> {destination.Name}");
        var t = new AnimatorStateTransition(controller, this, destination, duration);
        transitions.Add(t);
        return t;
    }
}

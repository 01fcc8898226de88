namespace Haltrun.Engine;

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, if it has
/// an exit time, once the state has played that far. It blends for <see cref="Duration"/>
/// seconds; the state it leaves is reported exited when the blend completes.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> conditions = new(2);
    private readonly AnimatorController controller;

    internal AnimatorStateTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination, float duration)
    {
        this.controller = controller;
        Source = source;
        Destination = destination;
        Duration = duration;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Blend length in seconds; 0 switches at once.</summary>
    public float Duration { get; }

    public bool HasExitTime { get; private set; }

    /// <summary>Normalized time of the source state from which the transition may be taken.</summary>
    public float ExitTime { get; private set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf
    {
        get => canTransitionToSelf;
        set
        {
            if (canTransitionToSelf == value) return;
            canTransitionToSelf = value;
            // Rules belong to a controller, not to an object: the running runtime's animators are the ones to tell.
            EngineRuntime.CurrentOrNull?.Changes.Note(Change.AnimatorRules);
        }
    }

    private bool canTransitionToSelf;

    internal string Describe() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";

    /// <summary>Bool true or trigger set.</summary>
    public AnimatorStateTransition When(string parameter) => When(parameter, AnimatorConditionMode.If, 0f);

    /// <summary>Bool false.</summary>
    public AnimatorStateTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot, 0f);

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold)
    {
        controller.EnsureEditable();
        int index = controller.IndexOfParameter(parameter);
        if (index < 0)
            throw new ArgumentException($"AnimatorController '{controller.Name}': transition {Describe()} tests unknown parameter '{parameter}'.", nameof(parameter));
        var type = controller.Parameters[index].Type;
        bool fits = mode switch
        {
            AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
            _ => false,
        };
        if (!fits)
            throw new ArgumentException($"AnimatorController '{controller.Name}': transition {Describe()} cannot test {type} parameter '{parameter}' with {mode}.", nameof(mode));
        conditions.Add(new AnimatorCondition(parameter, mode, threshold) { ParameterIndex = index });
        return this;
    }

    /// <summary>Lets the transition through only once the source state's normalized time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorStateTransition WithExitTime(float normalizedTime)
    {
        controller.EnsureEditable();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"AnimatorController '{controller.Name}': transition {Describe()} needs an exit time of 0 or more.");
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}

namespace Haltrun.Engine;

/// <summary>
/// An animation state machine built in code: parameters, states (the first one added is the
/// default), transitions between them and from any state. One controller may serve many
/// animators; it is locked against edits once an animator uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    // The parameters' names and types side by side, read by every animator's lookups each frame.
    internal string[] parameterNames = Array.Empty<string>();
    internal AnimatorParameterType[] parameterTypes = Array.Empty<AnimatorParameterType>();
    private readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorStateTransition> anyStateTransitions = new();

    public AnimatorController(string name)
    {
        Name = string.IsNullOrWhiteSpace(name) ? throw new ArgumentException("An animator controller needs a name.", nameof(name)) : name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions tried before the current state's own, from whatever state is playing.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyStateTransitions;

    public AnimatorState? DefaultState { get; set; }

    public bool IsLocked { get; private set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInteger(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        EnsureEditable();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"AnimatorController '{Name}': a parameter needs a name.", nameof(name));
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"AnimatorController '{Name}' already has a parameter '{name}'.", nameof(name));
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorControllerParameter(name, type, defaultValue));
        Array.Resize(ref parameterNames, parameters.Count);
        Array.Resize(ref parameterTypes, parameters.Count);
        parameterNames[^1] = name;
        parameterTypes[^1] = type;
        return this;
    }

    public int IndexOfParameter(string name)
    {
        // Callers pass the same name constants the parameters were made with: a short scan by
        // reference answers them without hashing the string every frame.
        var names = parameterNames;
        for (int i = 0; i < names.Length; i++)
            if (ReferenceEquals(names[i], name)) return i;
        return parameterIndex.TryGetValue(name, out int found) ? found : -1;
    }

    public AnimatorState AddState(string name, float length = 1f, bool loop = true, float speed = 1f)
    {
        EnsureEditable();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"AnimatorController '{Name}': a state needs a name.", nameof(name));
        if (FindState(name) is not null) throw new ArgumentException($"AnimatorController '{Name}' already has a state '{name}'.", nameof(name));
        if (!float.IsFinite(length) || length <= 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"AnimatorController '{Name}': state '{name}' needs a length above 0.");
        if (!float.IsFinite(speed) || speed < 0)
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"AnimatorController '{Name}': state '{name}' needs a speed of 0 or more.");
        var s = new AnimatorState(this, name, length, loop, speed);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.1f)
    {
        EnsureEditable();
        CheckOwnState(destination, nameof(destination));
        CheckDuration(duration, this, $"Any State -> {destination.Name}");
        var t = new AnimatorStateTransition(this, null, destination, duration);
        anyStateTransitions.Add(t);
        return t;
    }

    internal void EnsureEditable()
    {
        if (IsLocked) throw new InvalidOperationException($"AnimatorController '{Name}' is in use by an animator and can no longer be edited.");
    }

    internal void CheckOwnState(AnimatorState state, string argument)
    {
        ArgumentNullException.ThrowIfNull(state, argument);
        if (!states.Contains(state)) throw new ArgumentException($"AnimatorController '{Name}': state '{state.Name}' belongs to another controller.", argument);
    }

    internal static void CheckDuration(float duration, AnimatorController c, string what)
    {
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"AnimatorController '{c.Name}': transition {what} needs a duration of 0 or more.");
    }

    /// <summary>Checks the machine is playable and freezes it; called when an animator first takes it.</summary>
    internal void Lock()
    {
        if (IsLocked) return;
        if (DefaultState is null) throw new InvalidOperationException($"AnimatorController '{Name}' has no states.");
        foreach (var t in anyStateTransitions) CheckPlayable(t);
        foreach (var s in states)
            foreach (var t in s.Transitions)
            {
                CheckPlayable(t);
                if (t.HasExitTime) s.HasExitTimeWayOut = true;
            }
        IsLocked = true;
    }

    private void CheckPlayable(AnimatorStateTransition t)
    {
        // A transition with nothing to wait for would be taken on every update.
        if (t.Conditions.Count == 0 && !t.HasExitTime)
            throw new InvalidOperationException($"AnimatorController '{Name}': transition {t.Describe()} has neither a condition nor an exit time.");
    }
}

/// <summary>A named parameter of a controller with the value animators start with.</summary>
public readonly record struct AnimatorControllerParameter(string Name, AnimatorParameterType Type, float DefaultValue);

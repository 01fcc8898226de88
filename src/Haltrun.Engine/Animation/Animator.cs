using R3;

namespace Haltrun.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: holds its parameter values, the current state
/// and any transition under way, and reports each state it leaves (when the transition out of
/// it completes) through <see cref="OnStateExitAsObservable"/> and <see cref="StateExited"/>.
/// Updated in the Animation phase with scaled time; switched off, it neither advances nor
/// reports, and keeps its state for when it is switched on again.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    private float[] values = Array.Empty<float>();
    private AnimatorState? current;
    private float currentTime;
    private AnimatorStateTransition? transition;
    private float nextTime, transitionTime;
    private List<AnimatorStateInfo> interrupted = new(2);
    private EventStream<AnimatorStateInfo> exits = new();
    private HashSet<string>? warned;
    internal int systemIndex = -1;

    // Grows whenever a parameter value changes (bit for bit).
    private int valuesVersion;
    // The last search for a way out of this state found none at these values and transition
    // rules; while neither moves, and the state has no exit-time way out, none can open, so the
    // search (every animator, every frame) is skipped.
    private AnimatorState? quietState;
    private int quietValues;
    private ChangeKey quietRules;

    /// <summary>Frame times summed in floats drift; a blend due now must not slip a frame.</summary>
    private const float TimeTolerance = 1e-5f;

    /// <summary>Raised for each state left, after the animator has moved on to the next one.</summary>
    public event Action<AnimatorStateInfo>? StateExited;

    /// <summary>
    /// Whether bad parameter names throw (true) or log one warning each (false). Per runtime:
    /// strict on the headless host, lenient on the desktop.
    /// </summary>
    public static bool StrictParameters
    {
        get => EngineRuntime.Current.Service<AnimationSystem>().StrictParameters;
        set => EngineRuntime.Current.Service<AnimationSystem>().StrictParameters = value;
    }

    /// <summary>Play rate of the whole machine.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Setting a controller resets parameters to their defaults and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            value?.Lock();
            controller = value;
            Rebind();
        }
    }

    public bool HasController => controller is not null;

    public bool IsInTransition => transition is not null;

    /// <summary>How far the current transition has blended, 0..1 (0 when none).</summary>
    public float TransitionProgress => transition is null ? 0f : transition.Duration <= 0 ? 1f : Math.Clamp(transitionTime / transition.Duration, 0f, 1f);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo() => StateInfo(current, currentTime);

    /// <summary>The state being blended towards, or <see cref="AnimatorStateInfo.None"/> when not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo() => transition is null ? AnimatorStateInfo.None : StateInfo(transition.Destination, nextTime);

    /// <summary>Every state exit: the state as it was when the transition out of it completed.</summary>
    public EventStream<AnimatorStateInfo> OnStateExitAsObservable() => exits;

    public bool HasParameter(string name) => controller is not null && controller.IndexOfParameter(name) >= 0;

    // --- parameters ---

    public void SetFloat(string name, float value)
    {
        int i = Lookup(name, AnimatorParameterType.Float, "SetFloat");
        if (i >= 0) Write(i, value);
    }

    public float GetFloat(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Float, "GetFloat");
        return i >= 0 ? values[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Lookup(name, AnimatorParameterType.Int, "SetInteger");
        if (i >= 0) Write(i, value);
    }

    public int GetInteger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Int, "GetInteger");
        return i >= 0 ? (int)values[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Lookup(name, AnimatorParameterType.Bool, "SetBool");
        if (i >= 0) Write(i, value ? 1f : 0f);
    }

    public bool GetBool(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Bool, "GetBool");
        return i >= 0 && values[i] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger, "SetTrigger");
        if (i >= 0) Write(i, 1f);
    }

    public void ResetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger, "ResetTrigger");
        if (i >= 0) Write(i, 0f);
    }

    /// <summary>True while a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger, "IsTriggerSet");
        return i >= 0 && values[i] != 0f;
    }

    private void Write(int i, float value)
    {
        if (BitConverter.SingleToInt32Bits(values[i]) == BitConverter.SingleToInt32Bits(value)) return;
        values[i] = value;
        valuesVersion++;
    }

    private int Lookup(string name, AnimatorParameterType type, string operation)
    {
        if (controller is null)
        {
            Report(name, $"Animator on '{Name}': {operation}(\"{name}\") but the animator has no controller.");
            return -1;
        }
        int i = controller.IndexOfParameter(name);
        if (i < 0)
        {
            Report(name, $"Animator on '{Name}': controller '{controller.Name}' has no parameter \"{name}\" ({operation}).");
            return -1;
        }
        var actual = controller.parameterTypes[i];
        if (actual != type)
        {
            Report(name, $"Animator on '{Name}': parameter \"{name}\" of controller '{controller.Name}' is a {actual}, not a {type} ({operation}).");
            return -1;
        }
        return i;
    }

    private void Report(string name, string message)
    {
        if (StrictParameters) throw new ArgumentException(message, nameof(name));
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(name)) Debug.LogWarning(message, this);
    }

    // --- playing ---

    /// <summary>Jumps to a state at once; the state left is reported exited.</summary>
    public void Play(string stateName)
    {
        var target = controller?.FindState(stateName)
            ?? throw new ArgumentException($"Animator on '{Name}': no state \"{stateName}\" in controller '{controller?.Name ?? "(none)"}'.", nameof(stateName));
        var left = StateInfo(current, currentTime);
        bool hadState = current is not null;
        current = target;
        currentTime = 0f;
        transition = null;
        interrupted.Clear();
        if (hadState) Notify(left);
    }

    private void Rebind()
    {
        valuesVersion++;
        transition = null;
        interrupted.Clear();
        warned = null;
        if (controller is null)
        {
            values = Array.Empty<float>();
            current = null;
            return;
        }
        var ps = controller.Parameters;
        values = new float[ps.Count];
        for (int i = 0; i < values.Length; i++) values[i] = ps[i].DefaultValue;
        current = controller.DefaultState;
        currentTime = 0f;
    }

    /// <summary>Advances the machine by <paramref name="dt"/> scaled seconds.</summary>
    internal void Advance(float dt)
    {
        if (controller is null || current is null || dt < 0) return;
        dt *= Speed;
        currentTime += dt * current.Speed;
        if (transition is not null)
        {
            nextTime += dt * transition.Destination.Speed;
            transitionTime += dt;
            // Only a transition from any state may cut into a blend under way.
            var cut = FindAnyStateTransition(transition.Destination);
            if (cut is not null)
            {
                interrupted.Add(StateInfo(current, currentTime));
                current = transition.Destination;
                currentTime = nextTime;
                Begin(cut);
            }
            else if (transitionTime >= transition.Duration - TimeTolerance) Complete();
            return;
        }
        var rules = GameObject.Runtime.Changes.Key(Change.AnimatorRules);
        if (ReferenceEquals(current, quietState) && quietValues == valuesVersion && quietRules == rules) return;
        var next = FindAnyStateTransition(current) ?? FindStateTransition();
        if (next is not null) Begin(next);
        else if (!current.HasExitTimeWayOut)
        {
            quietState = current;
            quietValues = valuesVersion;
            quietRules = rules;
        }
    }

    private AnimatorStateTransition? FindAnyStateTransition(AnimatorState playing)
    {
        var list = controller!.anyStateTransitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Destination == playing && !t.CanTransitionToSelf) continue;
            if (Passes(t)) return t;
        }
        return null;
    }

    private AnimatorStateTransition? FindStateTransition()
    {
        var list = current!.transitions;
        for (int i = 0; i < list.Count; i++)
            if (Passes(list[i])) return list[i];
        return null;
    }

    private bool Passes(AnimatorStateTransition t)
    {
        if (t.HasExitTime && t.Source is not null && currentTime + TimeTolerance < t.ExitTime * current!.Length) return false;
        var cs = t.conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            float v = values[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => (int)v == (int)c.Threshold,
                AnimatorConditionMode.NotEqual => (int)v != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Begin(AnimatorStateTransition t)
    {
        // The triggers a transition tests are spent by taking it.
        var cs = t.conditions;
        var types = controller!.parameterTypes;
        for (int i = 0; i < cs.Count; i++)
            if (types[cs[i].ParameterIndex] == AnimatorParameterType.Trigger) Write(cs[i].ParameterIndex, 0f);
        transition = t;
        nextTime = 0f;
        transitionTime = 0f;
        if (t.Duration <= 0f) Complete();
    }

    private void Complete()
    {
        var left = StateInfo(current, currentTime);
        current = transition!.Destination;
        currentTime = nextTime;
        transition = null;
        // States cut off mid-blend are left now too, oldest first.
        for (int i = 0; i < interrupted.Count; i++)
        {
            Notify(interrupted[i]);
            if (!IsActiveAndEnabled) { interrupted.Clear(); return; }
        }
        interrupted.Clear();
        Notify(left);
    }

    private void Notify(in AnimatorStateInfo info)
    {
        exits.OnNext(info);
        StateExited?.Invoke(info);
    }

    private static AnimatorStateInfo StateInfo(AnimatorState? s, float time)
        => s is null ? AnimatorStateInfo.None : new AnimatorStateInfo(s.Name, time, s.Length, s.Loop);

    // --- lifecycle ---

    protected override void OnEnable() => EngineRuntime.Current.Service<AnimationSystem>().Register(this);

    protected override void OnDisable() => EngineRuntime.Current.Service<AnimationSystem>().Unregister(this);

    protected override void OnDestroy()
    {
        exits.OnCompleted();
        exits.Dispose();
    }

    /// <summary>A clone starts from the defaults with its own listeners, never its original's.</summary>
    internal override void OnCloned()
    {
        systemIndex = -1;
        exits = new EventStream<AnimatorStateInfo>();
        StateExited = null;
        interrupted = new List<AnimatorStateInfo>(2);
        Rebind();
    }
}

namespace Haltrun.Engine;

/// <summary>
/// A tree of groups under a master group, with named float parameters exposed to code. An
/// exposed parameter either drives a group's volume or pitch shift, or is a plain value that
/// only code reads. Set up in code: <c>AddGroup</c>, then <c>ExposeParameter</c>.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);

    private sealed class Parameter
    {
        public AudioMixerGroup? Group;
        public AudioMixerGroupProperty Property;
        public float Value;
    }

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Mixer '{Name}': a group needs a name.", nameof(name));
        if (parent is not null && parent.AudioMixer != this)
            throw new ArgumentException($"Mixer '{Name}': parent group '{parent}' belongs to another mixer.", nameof(parent));
        if (FindGroup(name) is not null) throw new ArgumentException($"Mixer '{Name}' already has a group named '{name}'.", nameof(name));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Exposes <paramref name="name"/> as the given property of <paramref name="group"/>; its value starts as the property's current value.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group, AudioMixerGroupProperty property)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.AudioMixer != this) throw new ArgumentException($"Mixer '{Name}': group '{group}' belongs to another mixer.", nameof(group));
        var p = Add(name);
        p.Group = group;
        p.Property = property;
        p.Value = property == AudioMixerGroupProperty.Pitch ? group.Pitch : group.Volume;
    }

    /// <summary>Exposes a plain value that drives nothing.</summary>
    public void ExposeParameter(string name, float initialValue)
    {
        if (!float.IsFinite(initialValue)) throw new ArgumentOutOfRangeException(nameof(initialValue), initialValue, $"Mixer '{Name}': parameter '{name}' needs a finite value.");
        Add(name).Value = initialValue;
    }

    private Parameter Add(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Mixer '{Name}': a parameter needs a name.", nameof(name));
        if (parameters.ContainsKey(name)) throw new ArgumentException($"Mixer '{Name}' already exposes '{name}'.", nameof(name));
        var p = new Parameter();
        parameters[name] = p;
        return p;
    }

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    /// <summary>
    /// Sets an exposed parameter; false when the mixer exposes no parameter of that name. The
    /// value reads back as given; the group it drives keeps it within the property's range.
    /// </summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.TryGetValue(name, out var p)) return false;
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Mixer '{Name}': parameter '{name}' cannot be set to {value}.");
        p.Value = value;
        if (p.Group is { } g)
        {
            if (p.Property == AudioMixerGroupProperty.Pitch) g.Pitch = value;
            else g.Volume = value;
        }
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) when there is none of that name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (parameters.TryGetValue(name, out var p))
        {
            value = p.Value;
            return true;
        }
        value = 0f;
        return false;
    }

    public override string ToString() => Name;
}

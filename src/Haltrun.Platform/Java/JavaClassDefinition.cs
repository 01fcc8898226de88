namespace Haltrun.Platform;

/// <summary>
/// What a simulated Java class offers: static methods and fields, a constructor, instance methods
/// and fields. Simulated plug-ins and activities fill these in; calls to anything not offered fail
/// with a <see cref="JavaBridgeException"/> naming the class and member.
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly Dictionary<string, JavaStaticMethod> staticMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> staticFields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JavaMethod> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> fieldDefaults = new(StringComparer.Ordinal);

    internal JavaClassDefinition(string name) => Name = name;

    /// <summary>Fully qualified Java name, e.g. "com.haltrun.player.GameActivity".</summary>
    public string Name { get; }

    /// <summary>Runs on every new object of the class with the constructor's arguments.</summary>
    public Action<JavaObject, object?[]>? Constructor { get; set; }

    public JavaClassDefinition StaticMethod(string name, JavaStaticMethod body)
    {
        lock (this) staticMethods[name] = body ?? throw new ArgumentNullException(nameof(body));
        return this;
    }

    public JavaClassDefinition StaticField(string name, object? value)
    {
        lock (this) staticFields[name] = JavaValues.ToStored(value, name);
        return this;
    }

    public JavaClassDefinition Method(string name, JavaMethod body)
    {
        lock (this) methods[name] = body ?? throw new ArgumentNullException(nameof(body));
        return this;
    }

    /// <summary>An instance field every new object starts with.</summary>
    public JavaClassDefinition Field(string name, object? initialValue)
    {
        lock (this) fieldDefaults[name] = JavaValues.ToStored(initialValue, name);
        return this;
    }

    public bool OffersMethod(string name)
    {
        lock (this) return methods.ContainsKey(name);
    }

    public bool OffersStaticMethod(string name)
    {
        lock (this) return staticMethods.ContainsKey(name);
    }

    internal JavaStaticMethod GetStaticMethod(string name)
    {
        lock (this)
            if (staticMethods.TryGetValue(name, out var body)) return body;
        throw new JavaBridgeException(Name, name, "no simulated class offers this static method (real Java calls run only on Android).");
    }

    internal JavaMethod GetMethod(string name)
    {
        lock (this)
            if (methods.TryGetValue(name, out var body)) return body;
        throw new JavaBridgeException(Name, name, "no simulated activity or plug-in offers this method (real Java calls run only on Android).");
    }

    internal object? GetStaticField(string name)
    {
        lock (this)
            if (staticFields.TryGetValue(name, out var value)) return value;
        throw new JavaBridgeException(Name, name, "no such static field in the simulated class.");
    }

    internal void SetStaticField(string name, object? value)
    {
        lock (this)
        {
            if (!staticFields.ContainsKey(name)) throw new JavaBridgeException(Name, name, "no such static field in the simulated class.");
            staticFields[name] = value;
        }
    }

    internal void InitialiseFields(JavaInstance instance)
    {
        lock (this)
            foreach (var (k, v) in fieldDefaults) instance.Fields[k] = v;
    }
}

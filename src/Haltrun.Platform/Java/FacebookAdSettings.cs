namespace Haltrun.Platform;

/// <summary>
/// The audience network's settings class on the Java bridge ("com.facebook.ads.AdSettings"),
/// which the mediation SDK's adapter brings, with the reflection helper that makes the Java
/// string array it takes ("java.lang.reflect.Array" "newInstance"). The options set last are
/// kept so the services' privacy choices can be checked.
/// </summary>
public static class FacebookAdSettings
{
    public const string ClassName = "com.facebook.ads.AdSettings";
    public const string SetDataProcessingOptions = "setDataProcessingOptions";
    public const string ArrayClassName = "java.lang.reflect.Array";
    public const string NewInstance = "newInstance";
    public const string StringClassName = "java.lang.String";
    private const string ElementsField = "elements";

    /// <summary>Every call to "setDataProcessingOptions" since the runtime started, oldest first.</summary>
    public static IReadOnlyList<DataProcessingOptions> Calls
    {
        get { lock (calls) return calls.ToArray(); }
    }

    private static readonly List<DataProcessingOptions> calls = new();

    /// <summary>Defines the classes on the bridge (again after a reset of the bridge).</summary>
    public static void Install()
    {
        lock (calls) calls.Clear();
        JavaBridge.DefineClass(StringClassName);
        JavaBridge.DefineClass(ArrayClassName).StaticMethod(NewInstance, NewArray);
        JavaBridge.DefineClass(ClassName).StaticMethod(SetDataProcessingOptions, SetOptions);
    }

    private static object? NewArray(object?[] args)
    {
        if (args.Length != 2 || args[0] is not JavaClass componentType || args[1] is not int length)
            throw new JavaBridgeException(ArrayClassName, NewInstance, "takes (Class componentType, int length).");
        if (length < 0) throw new JavaBridgeException(ArrayClassName, NewInstance, $"negative array length {length}.");
        var arrayClass = JavaBridge.DefineClass("[L" + componentType.ClassName + ";");
        var array = new JavaInstance(arrayClass);
        array.Fields[ElementsField] = new string?[length];
        return array;
    }

    private static object? SetOptions(object?[] args)
    {
        if (args.Length is not (1 or 3) || args[0] is not JavaObject array || !array.Target(SetDataProcessingOptions).Fields.TryGetValue(ElementsField, out var elements)
            || elements is not string?[] options)
            throw new JavaBridgeException(ClassName, SetDataProcessingOptions, "takes (String[] options) or (String[] options, int country, int state).");
        int country = args.Length == 3 && args[1] is int c ? c : 0;
        int state = args.Length == 3 && args[2] is int s ? s : 0;
        lock (calls) calls.Add(new DataProcessingOptions((string[])options.Clone(), country, state));
        return null;
    }
}

/*
 * Ties a bridge handle to a JavaInstance that several handles may share. A call goes through
 * Invoke, which checks the handle, finds the method body, converts the arguments and wraps
 * failures in JavaBridgeException; Call and Get with a type argument then convert the result
 * through JavaValues.Outgoing. Member access passes through Target, which refuses a disposed
 * handle.
 */
namespace Haltrun.Platform;

/// <summary>
/// A handle to a Java object. Disposing it releases the handle, not the object: other handles
/// (and the Java side) keep using it. Objects returned by calls come back as new handles.
/// </summary>
public sealed class JavaObject : IDisposable
{
    private readonly JavaInstance instance;
    private bool disposed;

    /// <summary>Creates an object of a simulated class, running its constructor with <paramref name="args"/>.</summary>
    public JavaObject(string className, params object?[] args)
    {
        var definition = JavaBridge.FindClass(className, "<init>");
        instance = new JavaInstance(definition);
        // Comes before the constructor body, which receives this object and may already use its
        // fields.
        definition.InitialiseFields(instance);
        Handle = JavaBridge.OpenHandle();
        var ctor = definition.Constructor;
        if (ctor is not null)
        {
            var javaArgs = JavaValues.Incoming(args);
            try { ctor(this, javaArgs); }
            catch (Exception e) when (e is not JavaBridgeException)
            {
                // A constructor that throws gives the caller no object to dispose, so the handle
                // opened above is closed here.
                Dispose();
                throw new JavaBridgeException(className, "<init>", "threw " + e.GetType().Name + ": " + e.Message, e);
            }
        }
    }

    /// <summary>
    /// Opens a further handle on an existing instance: no constructor runs and the fields keep
    /// their values.
    /// </summary>
    internal JavaObject(JavaInstance instance)
    {
        this.instance = instance;
        Handle = JavaBridge.OpenHandle();
    }

    public string ClassName => instance.Definition.Name;

    public IntPtr Handle { get; }

    public bool IsDisposed => disposed;

    /// <summary>Two handles to the same Java object.</summary>
    public bool IsSameObject(JavaObject other) => ReferenceEquals(instance, other.instance);

    public void Call(string methodName, params object?[] args) => Invoke(methodName, args);

    public T Call<T>(string methodName, params object?[] args)
        => JavaValues.Outgoing<T>(Invoke(methodName, args), ClassName, methodName);

    public T Get<T>(string fieldName)
    {
        var target = Target(fieldName);
        // A field holding null is found and passes on to Outgoing, which returns null for string
        // but throws for int.
        if (!target.Fields.TryGetValue(fieldName, out var value))
            throw new JavaBridgeException(ClassName, fieldName, "no such field in the simulated object.");
        return JavaValues.Outgoing<T>(value, ClassName, fieldName);
    }

    /// <summary>
    /// Target is evaluated first, so a disposed handle throws before the value is converted.
    /// </summary>
    public void Set(string fieldName, object? value)
        => Target(fieldName).Fields[fieldName] = JavaValues.ToStored(value, fieldName);

    public void Dispose()
    {
        // Repeated calls stop here, so CloseHandle is not run again for the same handle.
        if (disposed) return;
        disposed = true;
        JavaBridge.CloseHandle();
    }

    internal JavaInstance Target(string member)
    {
        if (disposed) throw new ObjectDisposedException($"JavaObject {ClassName}", $"The handle to a {ClassName} was disposed before {member} was used.");
        return instance;
    }

    private object? Invoke(string methodName, object?[]? args)
    {
        // Called only for its disposed check; the lookup below reads the instance directly.
        Target(methodName);
        var body = instance.Definition.GetMethod(methodName);
        var javaArgs = JavaValues.Incoming(args);
        // A bridge exception passes unchanged, so a failure in a nested call keeps the class and
        // member it first named.
        try { return body(this, javaArgs); }
        catch (JavaBridgeException) { throw; }
        catch (Exception e) { throw new JavaBridgeException(ClassName, methodName, "threw " + e.GetType().Name + ": " + e.Message, e); }
    }
}

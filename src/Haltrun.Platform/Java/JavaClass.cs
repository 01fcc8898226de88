/*
 * Gives C# callers access to the static side of a simulated class. The constructor looks the
 * definition up in JavaBridge and opens a counted handle; calls and field access then check that
 * the handle is still open, go to the shared definition and convert values through JavaValues on
 * the way in and out. Dispose gives the handle back.
 */
namespace Haltrun.Platform;

/// <summary>A handle to a Java class for its static methods and fields.</summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaClassDefinition definition;
    private bool disposed;

    /// <exception cref="JavaBridgeException">No simulated class of that name exists.</exception>
    public JavaClass(string className)
    {
        // Looked up before the handle is opened, so an unknown class throws without raising the
        // live handle count.
        definition = JavaBridge.FindClass(className, "<class>");
        Handle = JavaBridge.OpenHandle();
    }

    public string ClassName => definition.Name;

    public IntPtr Handle { get; }

    public void CallStatic(string methodName, params object?[] args)
    {
        Check(methodName);
        var body = definition.GetStaticMethod(methodName);
        Invoke(body, methodName, args);
    }

    public T CallStatic<T>(string methodName, params object?[] args)
    {
        Check(methodName);
        var body = definition.GetStaticMethod(methodName);
        return JavaValues.Outgoing<T>(Invoke(body, methodName, args), ClassName, methodName);
    }

    public T GetStatic<T>(string fieldName)
    {
        Check(fieldName);
        return JavaValues.Outgoing<T>(definition.GetStaticField(fieldName), ClassName, fieldName);
    }

    public void SetStatic(string fieldName, object? value)
    {
        Check(fieldName);
        definition.SetStaticField(fieldName, JavaValues.ToStored(value, fieldName));
    }

    public void Dispose()
    {
        // A second Dispose must not lower the shared handle count again.
        if (disposed) return;
        disposed = true;
        JavaBridge.CloseHandle();
    }

    private object? Invoke(JavaStaticMethod body, string methodName, object?[]? args)
    {
        // Bridge exceptions from the body pass unchanged; others are wrapped with class and method
        // name, keeping the cause as inner exception.
        var javaArgs = JavaValues.Incoming(args);
        try { return body(javaArgs); }
        catch (JavaBridgeException) { throw; }
        catch (Exception e) { throw new JavaBridgeException(ClassName, methodName, "threw " + e.GetType().Name + ": " + e.Message, e); }
    }

    private void Check(string member)
    {
        if (disposed) throw new ObjectDisposedException($"JavaClass {ClassName}", $"The handle to {ClassName} was disposed before {member} was used.");
    }
}

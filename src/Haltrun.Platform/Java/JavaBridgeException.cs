namespace Haltrun.Platform;

/// <summary>A call through the Java bridge failed; names the Java class and member involved.</summary>
public sealed class JavaBridgeException : Exception
{
    public JavaBridgeException(string className, string member, string message, Exception? inner = null)
        : base($"Java {className}.{member}: {message}", inner)
    {
        ClassName = className;
        Member = member;
    }

    public string ClassName { get; }

    public string Member { get; }
}

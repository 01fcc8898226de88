namespace Haltrun.Platform;

/// <summary>One simulated Java object; any number of handles may refer to it.</summary>
internal sealed class JavaInstance
{
    public JavaInstance(JavaClassDefinition definition) => Definition = definition;

    public JavaClassDefinition Definition { get; }

    public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);
}

namespace Velquen.FilteredLogger;

/// <summary>The built-in configuration: everything to the engine console.</summary>
public sealed class DefaultOutputConfig : ILoggerOutputConfig
{
    public IReadOnlyList<CategoryConfig>? Categories => null;

    public Severity TypeFilter => (Severity)int.MaxValue;

    public Type OutputProviderType => typeof(EngineOutput);

    public bool DisableBuiltInOutput => false;
}

namespace Velquen.FilteredLogger;

/// <summary>One output and the filter in front of it.</summary>
public interface ILoggerOutputConfig
{
    /// <summary>Per-category filters; null or empty lets every category through.</summary>
    IReadOnlyList<CategoryConfig>? Categories { get; }

    Severity TypeFilter { get; }

    /// <summary>The <see cref="ILoggerOutput"/> type to write to; configs naming the same type share one instance.</summary>
    Type OutputProviderType { get; }

    /// <summary>While a config with this set is loaded, the built-in engine-console output is off.</summary>
    bool DisableBuiltInOutput { get; }
}

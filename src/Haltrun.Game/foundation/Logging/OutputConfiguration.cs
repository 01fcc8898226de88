namespace Velquen.FilteredLogger;

/// <summary>A loaded config with its output and its categories, most specific first.</summary>
public sealed class OutputConfiguration
{
    public readonly ILoggerOutputConfig config;
    public readonly ILoggerOutput output;
    public readonly List<CategoryConfig> sortedCategories;

    public OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput output, List<CategoryConfig> sortedCategories)
    {
        this.config = config;
        this.output = output;
        this.sortedCategories = sortedCategories;
    }
}

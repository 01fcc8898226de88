namespace Velquen.FilteredLogger;

/// <summary>
/// Supplies a config to the logger and tells it when the config is replaced
/// (arguments: new config, old config).
/// </summary>
public interface ILoggerOutputConfigLoader
{
    event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    bool AutogenerateCategories { get; }

    ILoggerOutputConfig? Load();
}

using Haltrun.Engine;

namespace Velquen.FilteredLogger;

/// <summary>Where accepted messages go. A plain message arrives as given; the output turns it into text.</summary>
public interface ILoggerOutput
{
    void Log(object? message, uint priority, Severity severity, EngineObject? context);

    void Log(object? message, uint priority, Severity severity);
}

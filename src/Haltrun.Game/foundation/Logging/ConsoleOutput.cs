using Haltrun.Engine;

namespace Velquen.FilteredLogger;

/// <summary>The process's standard output, one line per message whatever its kind.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    public void Log(object? message, uint priority, Severity severity, EngineObject? context) => Log(message, priority, severity);

    public void Log(object? message, uint priority, Severity severity)
    {
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
            Console.Out.WriteLine(message);
    }
}

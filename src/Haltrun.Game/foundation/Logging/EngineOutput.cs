using Haltrun.Engine;

namespace Velquen.FilteredLogger;

/// <summary>The engine's log console: one entry per message, of the message's kind.</summary>
public sealed class EngineOutput : ILoggerOutput
{
    public void Log(object? message, uint priority, Severity severity, EngineObject? context)
    {
        // A missing (or destroyed) context writes the entry once, as the context-free form does.
        if (context == null)
        {
            Log(message, priority, severity);
            return;
        }
        switch (severity)
        {
            case Severity.Info: Debug.Log(message, context); break;
            case Severity.Warning: Debug.LogWarning(message, context); break;
            case Severity.Error: Debug.LogError(message, context); break;
        }
    }

    public void Log(object? message, uint priority, Severity severity)
    {
        switch (severity)
        {
            case Severity.Info: Debug.Log(message); break;
            case Severity.Warning: Debug.LogWarning(message); break;
            case Severity.Error: Debug.LogError(message); break;
        }
    }
}

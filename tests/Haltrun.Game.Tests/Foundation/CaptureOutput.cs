/*
 * Supplies the logger outputs and the output config that the logging tests plug in to see what the
 * logger passes on. The config names an output type and not an instance, so a test has to fetch
 * the created output from the logger before it can read the messages.
 */
using Haltrun.Engine;
using Velquen.FilteredLogger;

namespace Haltrun.Game.Tests.Foundation;

/// <summary>A logger output that keeps what it receives.</summary>
public sealed class CaptureOutput : ILoggerOutput
{
    /// <summary>
    /// WithContext records which Log overload was called. A null Context cannot tell that, because
    /// the longer overload may be given null as well.
    /// </summary>
    public readonly record struct Message(string? Text, uint Priority, Severity Severity, EngineObject? Context, bool WithContext);

    public List<Message> Messages { get; } = new();

    public void Log(object? message, uint priority, Severity severity, EngineObject? context)
        => Messages.Add(new Message(message?.ToString(), priority, severity, context, true));

    public void Log(object? message, uint priority, Severity severity)
        => Messages.Add(new Message(message?.ToString(), priority, severity, null, false));
}

/// <summary>A second capturing output type, for configs that must not share an output.</summary>
public sealed class OtherCaptureOutput : ILoggerOutput
{
    public int Count { get; private set; }

    public void Log(object? message, uint priority, Severity severity, EngineObject? context) => Count++;

    public void Log(object? message, uint priority, Severity severity) => Count++;
}

public sealed class TestOutputConfig : ILoggerOutputConfig
{
    public TestOutputConfig(Type? output = null, Severity filter = Severity.All, bool disableBuiltIn = false, params CategoryConfig[] categories)
    {
        OutputProviderType = output ?? typeof(CaptureOutput);
        TypeFilter = filter;
        DisableBuiltInOutput = disableBuiltIn;
        // With no categories passed the property is null and not an empty list, so readers of the
        // config must accept null.
        Categories = categories.Length == 0 ? null : categories;
    }

    public IReadOnlyList<CategoryConfig>? Categories { get; }

    public Severity TypeFilter { get; }

    public Type OutputProviderType { get; }

    public bool DisableBuiltInOutput { get; }
}

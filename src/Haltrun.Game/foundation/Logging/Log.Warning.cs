// Generated: the Warning message forms. Keep the three severity files in step.
using Haltrun.Engine;
using Velquen.FilteredLogger;

namespace Velquen;

public static partial class Log
{
    /// <summary>
    /// The severity is fixed by the method name, so a caller chooses only message, priority and
    /// context. If Logger is null the call ends there, without an error.
    /// </summary>
    public static void Warning(object? message) => Logger?.Log(message, NoPriority, Severity.Warning);
    public static void Warning(object? message, EngineObject? context) => Logger?.Log(message, NoPriority, Severity.Warning, context);
    public static void Warning(object? message, uint priority) => Logger?.Log(message, priority, Severity.Warning);
    /// <summary>
    /// Priority goes before context in the forms that take both; swapping them doesn't compile, as
    /// an engine object is no uint.
    /// </summary>
    public static void Warning(object? message, uint priority, EngineObject? context) => Logger?.Log(message, priority, Severity.Warning, context);
    /// <summary>
    /// Only the delegate is passed along, so whatever it captures is read when it is run, not when
    /// Warning is called. A value that may change by then should be copied to a local first.
    /// </summary>
    public static void Warning(Func<string> messageBuilder) => Logger?.Log(messageBuilder, NoPriority, Severity.Warning);
    public static void Warning(Func<string> messageBuilder, EngineObject? context) => Logger?.Log(messageBuilder, NoPriority, Severity.Warning, context);
    public static void Warning(Func<string> messageBuilder, uint priority) => Logger?.Log(messageBuilder, priority, Severity.Warning);
    public static void Warning(Func<string> messageBuilder, uint priority, EngineObject? context) => Logger?.Log(messageBuilder, priority, Severity.Warning, context);
    /// <summary>
    /// An object array passed alone after the format is used as the value list itself: with new
    /// object[] { 1, 2 }, {0} is 1 and {1} is 2. With no values at all the list is empty.
    /// </summary>
    public static void WarningFormat(string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), NoPriority, Severity.Warning);
    /// <summary>
    /// A single value that is not an object array binds here, and the call allocates no params
    /// array. MessageArgs is built only if Logger is set.
    /// </summary>
    public static void WarningFormat(string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), NoPriority, Severity.Warning);
    public static void WarningFormat(string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), NoPriority, Severity.Warning);
    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), NoPriority, Severity.Warning);
    /// <summary>
    /// Without a priority argument this group passes NoPriority, just as the context-free forms do;
    /// the context only changes which Logger.LogFormat overload is called.
    /// </summary>
    public static void WarningFormat(EngineObject? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), NoPriority, Severity.Warning, context);
    public static void WarningFormat(EngineObject? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), NoPriority, Severity.Warning, context);
    public static void WarningFormat(EngineObject? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), NoPriority, Severity.Warning, context);
    public static void WarningFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), NoPriority, Severity.Warning, context);
    /// <summary>
    /// The priority must be a uint or a non-negative int constant: WarningFormat(4, "{0}", x) binds
    /// here with priority 4 and x as the value.
    /// </summary>
    public static void WarningFormat(uint priority, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Warning);
    public static void WarningFormat(uint priority, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Warning);
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning);
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning);
    /// <summary>
    /// The full form, to which the shorter ones compare as defaults: they leave out the context or
    /// send NoPriority, while this group passes on both as given.
    /// </summary>
    public static void WarningFormat(uint priority, EngineObject? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Warning, context);
    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Warning, context);
    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning, context);
    /// <summary>
    /// The values keep their order into MessageArgs, so arg1 answers to {0}, arg2 to {1} and arg3
    /// to {2}.
    /// </summary>
    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning, context);
}

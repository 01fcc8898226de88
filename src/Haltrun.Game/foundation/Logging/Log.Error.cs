// Generated: the Error message forms. Keep the three severity files in step.
using Haltrun.Engine;
using Velquen.FilteredLogger;

namespace Velquen;

public static partial class Log
{
    /// <summary>
    /// With no Logger set, the null-conditional call does nothing and the message is dropped
    /// without an exception. Otherwise the object is passed on as given, marked with NoPriority and
    /// Severity.Error.
    /// </summary>
    public static void Error(object? message) => Logger?.Log(message, NoPriority, Severity.Error);
    public static void Error(object? message, EngineObject? context) => Logger?.Log(message, NoPriority, Severity.Error, context);
    /// <summary>
    /// The type of the second argument picks the overload: Error("x", 3) lands here because the
    /// constant 3 converts to uint, while Error("x", null) takes the context form, since a uint
    /// can't be null.
    /// </summary>
    public static void Error(object? message, uint priority) => Logger?.Log(message, priority, Severity.Error);
    public static void Error(object? message, uint priority, EngineObject? context) => Logger?.Log(message, priority, Severity.Error, context);
    /// <summary>
    /// The delegate is handed over without being run here, so its text is not built when Logger is
    /// null. A string given to the object form has already been built by the caller.
    /// </summary>
    public static void Error(Func<string> messageBuilder) => Logger?.Log(messageBuilder, NoPriority, Severity.Error);
    public static void Error(Func<string> messageBuilder, EngineObject? context) => Logger?.Log(messageBuilder, NoPriority, Severity.Error, context);
    public static void Error(Func<string> messageBuilder, uint priority) => Logger?.Log(messageBuilder, priority, Severity.Error);
    public static void Error(Func<string> messageBuilder, uint priority, EngineObject? context) => Logger?.Log(messageBuilder, priority, Severity.Error, context);
    /// <summary>
    /// Takes no values, more than three, or a ready object array whose elements become the values.
    /// MessageArgs is not created when Logger is null, because the skipped call doesn't evaluate
    /// its arguments.
    /// </summary>
    public static void ErrorFormat(string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), NoPriority, Severity.Error);
    /// <summary>
    /// For one to three separate values the compiler prefers these fixed forms to the params form,
    /// so the call site needs no array.
    /// </summary>
    public static void ErrorFormat(string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), NoPriority, Severity.Error);
    public static void ErrorFormat(string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), NoPriority, Severity.Error);
    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), NoPriority, Severity.Error);
    /// <summary>
    /// The context stands before the format so that it isn't taken for a value: ErrorFormat(obj,
    /// "{0}", 5) passes obj as context, while ErrorFormat("{0}", obj) makes it the value for {0}.
    /// </summary>
    public static void ErrorFormat(EngineObject? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), NoPriority, Severity.Error, context);
    public static void ErrorFormat(EngineObject? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), NoPriority, Severity.Error, context);
    public static void ErrorFormat(EngineObject? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), NoPriority, Severity.Error, context);
    public static void ErrorFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), NoPriority, Severity.Error, context);
    /// <summary>
    /// A leading uint is the priority: ErrorFormat(2u, "{0}", 7) sends the value 7 at priority 2,
    /// while ErrorFormat("{0}", 2u) sends 2 as a value at NoPriority.
    /// </summary>
    public static void ErrorFormat(uint priority, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Error);
    public static void ErrorFormat(uint priority, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Error);
    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error);
    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error);
    /// <summary>
    /// With both extras the order is priority, context, format; the values stay last because a
    /// params array must be the final parameter.
    /// </summary>
    public static void ErrorFormat(uint priority, EngineObject? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Error, context);
    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Error, context);
    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error, context);
    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error, context);
}

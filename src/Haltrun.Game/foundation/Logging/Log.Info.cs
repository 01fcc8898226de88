// Generated: the Info message forms. Keep the three severity files in step.
using Haltrun.Engine;
using Velquen.FilteredLogger;

namespace Velquen;

public static partial class Log
{
    /// <summary>
    /// The message travels as an object, so it is not turned into text here. NoPriority fills in
    /// for the priority the caller left out, and nothing happens while Logger is null.
    /// </summary>
    public static void Info(object? message) => Logger?.Log(message, NoPriority, Severity.Info);
    /// <summary>
    /// A null context is allowed, but the call still goes to the Logger overload that takes a
    /// context, unlike the form above.
    /// </summary>
    public static void Info(object? message, EngineObject? context) => Logger?.Log(message, NoPriority, Severity.Info, context);
    /// <summary>
    /// A constant such as 2 converts to uint and selects this form; an int variable has no implicit
    /// conversion to uint and needs a cast.
    /// </summary>
    public static void Info(object? message, uint priority) => Logger?.Log(message, priority, Severity.Info);
    public static void Info(object? message, uint priority, EngineObject? context) => Logger?.Log(message, priority, Severity.Info, context);
    /// <summary>
    /// A lambda such as () =&gt; $"hp {hp}" binds here and not to the object form, because
    /// Func&lt;string&gt; is the more specific type. It is passed on unrun, which suits text that
    /// is costly to build.
    /// </summary>
    public static void Info(Func<string> messageBuilder) => Logger?.Log(messageBuilder, NoPriority, Severity.Info);
    public static void Info(Func<string> messageBuilder, EngineObject? context) => Logger?.Log(messageBuilder, NoPriority, Severity.Info, context);
    public static void Info(Func<string> messageBuilder, uint priority) => Logger?.Log(messageBuilder, priority, Severity.Info);
    public static void Info(Func<string> messageBuilder, uint priority, EngineObject? context) => Logger?.Log(messageBuilder, priority, Severity.Info, context);
    /// <summary>
    /// InfoFormat("{0}{1}{2}{3}", a, b, c, d) arrives here with its four values in one array.
    /// Format and values go on together in MessageArgs, not as a finished string.
    /// </summary>
    public static void InfoFormat(string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), NoPriority, Severity.Info);
    public static void InfoFormat(string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), NoPriority, Severity.Info);
    public static void InfoFormat(string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), NoPriority, Severity.Info);
    /// <summary>
    /// Three values are the limit of the fixed forms; a fourth moves the call to the params form.
    /// Numbers and other value types are boxed at the call either way, even when Logger is null.
    /// </summary>
    public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), NoPriority, Severity.Info);
    /// <summary>
    /// The first argument's type separates this group from the one above: an engine object there is
    /// the context, a string is the format.
    /// </summary>
    public static void InfoFormat(EngineObject? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), NoPriority, Severity.Info, context);
    public static void InfoFormat(EngineObject? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), NoPriority, Severity.Info, context);
    public static void InfoFormat(EngineObject? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), NoPriority, Severity.Info, context);
    public static void InfoFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), NoPriority, Severity.Info, context);
    /// <summary>
    /// Priority comes first here, though the plain Info forms take it after the message; placed
    /// after the format it would be read as a value.
    /// </summary>
    public static void InfoFormat(uint priority, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Info);
    public static void InfoFormat(uint priority, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Info);
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info);
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info);
    /// <summary>
    /// Both extras precede the format, so InfoFormat(1u, obj, "{0}", 9) gives priority 1, context
    /// obj and the single value 9.
    /// </summary>
    public static void InfoFormat(uint priority, EngineObject? context, string format, params object?[] args) => Logger?.LogFormat(new MessageArgs(format, args), priority, Severity.Info, context);
    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg1) => Logger?.LogFormat(new MessageArgs(format, arg1), priority, Severity.Info, context);
    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info, context);
    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger?.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info, context);
}

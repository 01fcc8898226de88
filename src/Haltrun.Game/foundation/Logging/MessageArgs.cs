/*
 * Carries a format string and its arguments to the logger, which calls GetMessage only for an
 * output that accepts the message. The constructors record in argsCount which fields hold
 * arguments, and GetMessage chooses the formatting call from it.
 */
namespace Velquen.FilteredLogger;

/// <summary>
/// A format and its arguments, kept unformatted so a message nobody displays is never formatted.
/// </summary>
public readonly struct MessageArgs
{
    /// <summary><see cref="argsCount"/> when the arguments come as <see cref="parameters"/>.</summary>
    public const short ParametersCount = 32767;

    public readonly string format;
    public readonly object? arg1;
    public readonly object? arg2;
    public readonly object? arg3;
    /// <summary>
    /// Kept separately because null is a valid argument: a count of 1 with a null arg1 still fills
    /// {0}, with empty text.
    /// </summary>
    public readonly short argsCount;
    public readonly object?[]? parameters;

    /// <summary>
    /// With no arguments the format is returned as it stands, so braces in it are plain text.
    /// </summary>
    public MessageArgs(string format)
    {
        this.format = format;
        arg1 = arg2 = arg3 = null;
        argsCount = 0;
        parameters = null;
    }

    public MessageArgs(string format, object? arg1)
        : this(format, arg1, null, null, 1) { }

    public MessageArgs(string format, object? arg1, object? arg2)
        : this(format, arg1, arg2, null, 2) { }

    public MessageArgs(string format, object? arg1, object? arg2, object? arg3)
        : this(format, arg1, arg2, arg3, 3) { }

    /// <summary>
    /// The array is not copied, so changes made to it before GetMessage runs show in the text.
    /// </summary>
    public MessageArgs(string format, object?[] parameters)
    {
        this.format = format;
        arg1 = arg2 = arg3 = null;
        argsCount = ParametersCount;
        this.parameters = parameters;
    }

    private MessageArgs(string format, object? arg1, object? arg2, object? arg3, short argsCount)
    {
        this.format = format;
        this.arg1 = arg1;
        this.arg2 = arg2;
        this.arg3 = arg3;
        this.argsCount = argsCount;
        parameters = null;
    }

    /// <summary>The format with its arguments applied (composite formatting, current culture).</summary>
    public string GetMessage() => argsCount switch
    {
        1 => string.Format(format, arg1),
        2 => string.Format(format, arg1, arg2),
        3 => string.Format(format, arg1, arg2, arg3),
        ParametersCount => string.Format(format, parameters ?? Array.Empty<object?>()),
        _ => format,
    };

    /// <summary>
    /// Nothing is cached; each call formats again.
    /// </summary>
    public override string ToString() => GetMessage();
}

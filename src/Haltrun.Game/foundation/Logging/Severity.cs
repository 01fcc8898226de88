namespace Velquen.FilteredLogger;

/// <summary>Kinds of message; filters hold a mask of them, a message exactly one.</summary>
[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}

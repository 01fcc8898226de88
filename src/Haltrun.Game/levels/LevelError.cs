namespace Haltrun.Game;

/// <summary>One authoring error in a level file: which file, which field, what is wrong.</summary>
public readonly record struct LevelError(string Source, string Field, string Message)
{
    public override string ToString() => $"{Source}: {Field}: {Message}";
}

/// <summary>A level file that cannot be played; the message lists every error found.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(IReadOnlyList<LevelError> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<LevelError> Errors { get; }
}

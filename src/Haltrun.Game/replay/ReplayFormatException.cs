namespace Haltrun.Game;

/// <summary>A replay file that cannot be played, with the file and line at fault in the message.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string path, int line, string message)
        : base(line > 0 ? $"{path}, line {line}: {message}" : $"{path}: {message}") { }
}

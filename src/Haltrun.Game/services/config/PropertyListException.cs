namespace Haltrun.Game;

/// <summary>A property-list document cannot be read; names the file and the line.</summary>
public sealed class PropertyListException : Exception
{
    public PropertyListException(string file, int line, string reason, Exception? inner = null)
        : base($"{file}: line {line}: {reason}", inner)
    {
        File = file;
        Line = line;
    }

    public string File { get; }

    public int Line { get; }
}

namespace Haltrun.Platform;

/// <summary>The platform settings file cannot be used; names the file, the field and why.</summary>
public sealed class PlatformSettingsException : Exception
{
    public PlatformSettingsException(string file, string field, string reason, Exception? inner = null)
        : base($"{file}: field '{field}': {reason}", inner)
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    public string File { get; }

    public string Field { get; }

    public string Reason { get; }
}

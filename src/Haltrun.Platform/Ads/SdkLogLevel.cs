namespace Haltrun.Platform;

/// <summary>How much the mediation SDK writes to the log: nothing, its decisions, or every step.</summary>
public enum SdkLogLevel
{
    None,
    Info,
    Debug,
}

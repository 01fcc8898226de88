namespace Haltrun.Platform;

/// <summary>
/// One stand-in's part of the platform settings file: a JSON object under <see cref="Name"/>.
/// Every section has <c>latencyMs</c> (how long its answers take, real time), defaulting to the
/// file's top-level <c>latencyMs</c>; the rest it reads itself in <see cref="Read"/>. A field the
/// section does not read is refused, so a misspelt setting never passes silently.
/// </summary>
public abstract class PlatformSection
{
    /// <summary>The section's member name in the file.</summary>
    public abstract string Name { get; }

    /// <summary>Real seconds between a call and its answer.</summary>
    public double LatencySeconds { get; internal set; } = PlatformSettings.DefaultLatencyMs / 1000.0;

    /// <summary>Reads the section's own fields; a missing section reads as an empty object.</summary>
    protected internal abstract void Read(SectionReader reader);
}

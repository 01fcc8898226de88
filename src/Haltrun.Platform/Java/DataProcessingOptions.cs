namespace Haltrun.Platform;

/// <summary>One setting of the audience network's data-processing options: the options, a country and a state code.</summary>
public sealed record DataProcessingOptions(string?[] Options, int Country, int State);

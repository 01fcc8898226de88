namespace Haltrun.Bench;

/// <summary>One benchmark command: `dotnet run -c Release --project tools/Haltrun.Bench -- NAME [args]`.</summary>
public interface IBenchmark
{
    /// <summary>The command word that selects it.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Runs and prints its figures; the last line is the summary. Returns the exit code.</summary>
    int Run(string[] args);
}

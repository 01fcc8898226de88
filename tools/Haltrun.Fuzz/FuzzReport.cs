namespace Haltrun.Fuzz;

/// <summary>What a fuzz run found. <see cref="Failures"/> holds one line per crash or hang, naming the case.</summary>
public sealed class FuzzReport
{
    public int Cases { get; set; }
    public int Crashes { get; set; }
    public int Hangs { get; set; }
    /// <summary>Record run: starts that kept the stored record aside. Level run: files the loader refused.</summary>
    public int Refused { get; set; }
    public List<string> Failures { get; } = new();
}

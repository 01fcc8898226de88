namespace Haltrun.Engine.Tests.Storage;

/// <summary>A test that needs file permissions to hold: skipped for root, who reads and writes anything.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root")
            Skip = "Running as root: file permissions do not stop root, so a read-only folder cannot be set up.";
    }
}

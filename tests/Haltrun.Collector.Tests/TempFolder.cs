using Microsoft.Data.Sqlite;

namespace Haltrun.Collector.Tests;

/// <summary>A fresh folder under the temporary path, removed on dispose (declare it before the server that uses it).</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose() => Delete(Path);

    /// <summary>Removes a folder once nothing uses it; one left behind is not worth failing a test for.</summary>
    public static void Delete(string path)
    {
        SqliteConnection.ClearAllPools(); // pooled connections keep the store's files open
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

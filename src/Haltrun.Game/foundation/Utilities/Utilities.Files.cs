namespace Haltrun.Game;

// File search. File-system errors (a missing or unreadable folder) reach the caller unchanged.
public static partial class Utilities
{
    /// <summary>
    /// Depth first: the full path of the first file (in listing order) whose name without extension
    /// is exactly <paramref name="fileName"/>, looking in <paramref name="directory"/> before its
    /// subfolders; null when there is none.
    /// </summary>
    public static string? FindFile(string fileName, string directory)
    {
        foreach (var file in Directory.EnumerateFiles(directory))
            if (string.Equals(Path.GetFileNameWithoutExtension(file), fileName, StringComparison.Ordinal)) return Path.GetFullPath(file);
        foreach (var sub in Directory.EnumerateDirectories(directory))
        {
            var found = FindFile(fileName, sub);
            if (!string.IsNullOrEmpty(found)) return found;
        }
        return null;
    }

    /// <summary>Breadth first: paths of the files matching the wildcard <paramref name="searchPatter"/> under <paramref name="path"/>; empty when it does not exist.</summary>
    public static List<string> GetFilesRecursively(string path, string searchPatter)
    {
        var result = new List<string>();
        if (!Directory.Exists(path)) return result;
        var queue = new Queue<string>();
        queue.Enqueue(path);
        while (queue.Count > 0)
        {
            var dir = queue.Dequeue();
            result.AddRange(Directory.GetFiles(dir, searchPatter));
            foreach (var sub in Directory.GetDirectories(dir)) queue.Enqueue(sub);
        }
        return result;
    }
}

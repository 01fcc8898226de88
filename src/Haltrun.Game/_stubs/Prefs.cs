/*
 * Integer settings held in a static dictionary, so they last as long as the process and are shared
 * across runtimes.
 */
namespace Haltrun.Engine;

// stand-in until the real class lands
public static class Prefs
{
    private static readonly Dictionary<string, int> Ints = new();

    public static bool HasKey(string key) => Ints.ContainsKey(key);

    public static void SetInt(string key, int value) => Ints[key] = value;

    public static void Save() { }
}

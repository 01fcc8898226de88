using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The build's local parameters: the resource <see cref="ResourceName"/>, a property list at
/// assets/config/<see cref="ResourceName"/>.plist. Values read as text the way the facade hands
/// them out (booleans "True"/"False", numbers in invariant digits).
/// </summary>
public static class LocalConfiguration
{
    public const string ResourceName = "Android/AndroidConfiguration";
    public const string Extension = ".plist";

    /// <summary>The collection server's base address, where ad impressions are uploaded.</summary>
    public const string CollectionServerKey = "collection_server_base";

    public static string PathOf(string resourceName) => AssetPaths.Resolve(Path.Combine("config", resourceName + Extension));

    /// <exception cref="PropertyListException">The document is missing or malformed.</exception>
    public static Dictionary<string, object> Load(string resourceName = ResourceName)
    {
        var path = PathOf(resourceName);
        if (!File.Exists(path)) throw new PropertyListException(path, 0, "does not exist");
        return PropertyList.ReadFile(path);
    }

    public static string AsText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

namespace Haltrun.Platform;

/// <summary>
/// The publisher's native plug-ins that the simulated phone carries, by Java class name. Each is
/// defined afresh on first use in a process, so its state (a singleton, pending answers) starts clean.
/// </summary>
public static class NativePlugins
{
    /// <summary>The publisher's plug-in package (a build setting on a phone).</summary>
    public const string Package = "com.zorlet.plugins";

    public const string AnalyticsClass = Package + ".Analytics";
    public const string RemoteConfigClass = Package + ".NativeFirebaseRemoteConfig";
    public const string BundleClass = "android.os.Bundle";
    public const string RemoteConfigEntryClass = Package + ".RemoteConfigEntry";

    private static readonly Dictionary<string, Action<JavaClassDefinition>> definers = new(StringComparer.Ordinal)
    {
        [AnalyticsClass] = NativeAnalytics.Define,
        [BundleClass] = JavaBundle.Define,
        [JavaList.ClassName] = JavaList.Define,
        [RemoteConfigClass] = NativeFirebaseRemoteConfig.Define,
        [RemoteConfigEntryClass] = c => c.Field("key", null).Field("value", null),
    };

    public static bool Offers(string className)
    {
        lock (definers) return definers.ContainsKey(className);
    }

    /// <summary>Adds a plug-in class (a stand-in living outside this file).</summary>
    public static void Register(string className, Action<JavaClassDefinition> define)
    {
        lock (definers) definers[className] = define;
    }

    internal static bool TryDefine(string className, out JavaClassDefinition definition)
    {
        Action<JavaClassDefinition>? define;
        lock (definers) definers.TryGetValue(className, out define);
        if (define is null) { definition = null!; return false; }
        definition = new JavaClassDefinition(className);
        define(definition);
        return true;
    }
}

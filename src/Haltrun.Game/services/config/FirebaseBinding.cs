using System.Globalization;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// The analytics binding: forwards to the publisher's native analytics class. Every call is
/// skipped on a phone with only Huawei services; parameters travel typed (text, 32- and 64-bit
/// integers, booleans, floats and doubles). A value of another type is sent as its text, with a warning.
/// </summary>
public static class FirebaseBinding
{
    public static void LogEvent(string name) => LogEvent(name, null);

    public static void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (AndroidUtils.IsHmsOnly) return;
        using var bundle = new JavaObject(NativePlugins.BundleClass);
        if (parameters is not null)
            foreach (var (key, value) in parameters) Put(bundle, name, key, value);
        using var analytics = new JavaClass(NativePlugins.AnalyticsClass);
        analytics.CallStatic("logEvent", name, bundle);
    }

    /// <summary>Sends <paramref name="name"/> at most once per installation (flag "event_" + name + "_tracked").</summary>
    public static void LogEventOnce(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var key = TrackedKey(name);
        if (Prefs.GetInt(key, 0) != 0) return;
        // The flag first: a process killed in between loses the event rather than sending it twice.
        Prefs.SetInt(key, 1);
        Prefs.Save();
        LogEvent(name, parameters);
    }

    public static string TrackedKey(string name) => "event_" + name + "_tracked";

    public static void SetProperty(string name, string value)
    {
        if (AndroidUtils.IsHmsOnly) return;
        using var analytics = new JavaClass(NativePlugins.AnalyticsClass);
        analytics.CallStatic("setUserProperty", name, value);
    }

    public static void SetConsent(bool granted)
    {
        if (AndroidUtils.IsHmsOnly) return;
        using var analytics = new JavaClass(NativePlugins.AnalyticsClass);
        analytics.CallStatic("setConsent", granted);
    }

    /// <summary>The app-instance id the native side last answered; empty before that.</summary>
    public static string GetAppInstanceId() => FirebaseManager.AppInstanceId;

    public static void RequestAppInstanceId()
    {
        if (AndroidUtils.IsHmsOnly) return;
        using var analytics = new JavaClass(NativePlugins.AnalyticsClass);
        analytics.CallStatic("getAppInstanceId");
    }

    public static void RequestFirebaseInstallationAuthToken()
    {
        if (AndroidUtils.IsHmsOnly) return;
        using var analytics = new JavaClass(NativePlugins.AnalyticsClass);
        analytics.CallStatic("getFirebaseInstallationAuthToken");
    }

    private static void Put(JavaObject bundle, string eventName, string key, object? value)
    {
        switch (value)
        {
            case string s: bundle.Call("putString", key, s); break;
            case int i: bundle.Call("putInt", key, i); break;
            case long l: bundle.Call("putLong", key, l); break;
            case bool b: bundle.Call("putBoolean", key, b); break;
            case float f: bundle.Call("putFloat", key, f); break;
            case double d: bundle.Call("putDouble", key, d); break;
            default:
                Debug.LogWarning($"FirebaseBinding :: LogEvent :: {eventName}: parameter {key} of type {value?.GetType().Name ?? "null"} sent as text");
                bundle.Call("putString", key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }
}

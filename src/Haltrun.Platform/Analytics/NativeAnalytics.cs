using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// The publisher's native analytics class (<see cref="NativePlugins.AnalyticsClass"/>): static
/// "logEvent" (name, bundle), "setUserProperty" (name, value), "setConsent" (granted), and the
/// identity requests "getAppInstanceId" and "getFirebaseInstallationAuthToken", answered after the
/// latency by the messages <see cref="AppInstanceIdMessage"/> and <see cref="AuthTokenMessage"/> to
/// the object <see cref="ReceiverObject"/>. The app-instance id is made once per installation.
/// The installation token is handed to the receiver only: never logged, stored or journalled.
/// </summary>
public static class NativeAnalytics
{
    public const string ReceiverObject = "FirebaseManager";
    public const string AppInstanceIdMessage = "AppInstanceIdReceived";
    public const string AuthTokenMessage = "FirebaseInstallationAuthTokenReceived";

    internal static void Define(JavaClassDefinition c)
    {
        var random = PlatformSettings.Current.RandomFor("analytics.token");
        c.StaticMethod("logEvent", args =>
        {
            var name = Text(args, 0, "logEvent");
            AnalyticsJournal.Event(name, JavaBundle.Entries(args.Length > 1 ? args[1] as JavaObject : null));
            return null;
        });
        c.StaticMethod("setUserProperty", args =>
        {
            AnalyticsJournal.UserProperty(Text(args, 0, "setUserProperty"), args.Length > 1 ? args[1] as string : null);
            return null;
        });
        c.StaticMethod("setConsent", args =>
        {
            AnalyticsJournal.Consent("analytics_storage", args.Length > 0 && args[0] is true);
            return null;
        });
        c.StaticMethod("getAppInstanceId", _ =>
        {
            var settings = PlatformSettings.Current.Get<AnalyticsSettings>();
            if (!settings.AnswerIdentity) return null;
            var id = InstallationIds.Get(InstallationIds.AppInstanceId);
            MainThreadDelivery.After(settings.LatencySeconds, () => NamedMessages.Send(ReceiverObject, AppInstanceIdMessage, id));
            return null;
        });
        c.StaticMethod("getFirebaseInstallationAuthToken", _ =>
        {
            var settings = PlatformSettings.Current.Get<AnalyticsSettings>();
            if (!settings.AnswerIdentity) return null;
            Span<byte> bytes = stackalloc byte[24];
            random.NextBytes(bytes);
            var token = "fis_" + Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            MainThreadDelivery.After(settings.LatencySeconds, () => NamedMessages.Send(ReceiverObject, AuthTokenMessage, token));
            return null;
        });
    }

    private static string Text(object?[] args, int index, string method)
        => args.Length > index && args[index] is string s && s.Length > 0 ? s : throw new ArgumentException($"{method} needs a name");
}

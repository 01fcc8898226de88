using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Holds the identifiers the native analytics side hands back: the app-instance id and the
/// installation auth token. It is the receiver of the native answers, addressed by the object's
/// name "FirebaseManager". The token is a credential: kept in memory only, never logged or stored.
/// </summary>
public class FirebaseManager : Behaviour
{
    public const string ObjectName = "FirebaseManager";

    public static string AppInstanceId { get; set; } = "";

    public static string FirebaseInstallationAuthToken { get; set; } = "";

    public static event Action<string>? FirebaseAuthTokenReceived;

    public static void RequestFirebaseAuthToken() => FirebaseBinding.RequestFirebaseInstallationAuthToken();

    public void AppInstanceIdReceived(string value) => AppInstanceId = value ?? "";

    public void FirebaseInstallationAuthTokenReceived(string value)
    {
        FirebaseInstallationAuthToken = value ?? "";
        FirebaseAuthTokenReceived?.Invoke(FirebaseInstallationAuthToken);
    }

    internal static void ResetForNewProcess()
    {
        AppInstanceId = "";
        FirebaseInstallationAuthToken = "";
        FirebaseAuthTokenReceived = null;
    }
}

using Haltrun.Platform;

namespace Haltrun.Game;

// Calls into the app's Android activity through the Java bridge. On the desktop the bridge
// answers only for what a simulated activity offers; anything else fails naming class and method.
public static partial class Utilities
{
    public static void CallExternalAndroid(string methodname, params object?[] args)
    {
        using var activity = CurrentActivity();
        activity.Call(methodname, args);
    }

    public static T CallExternalAndroid<T>(string methodname, params object?[] args)
    {
        using var activity = CurrentActivity();
        return activity.Call<T>(methodname, args);
    }

    private static JavaObject CurrentActivity()
    {
        using var player = new JavaClass(JavaBridge.PlayerClassName);
        return player.GetStatic<JavaObject>(JavaBridge.CurrentActivityField)
            ?? throw new JavaBridgeException(JavaBridge.PlayerClassName, JavaBridge.CurrentActivityField, "there is no current activity.");
    }
}

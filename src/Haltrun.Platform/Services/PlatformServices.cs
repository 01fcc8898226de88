using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>The services every simulated phone offers through <see cref="Core"/>.</summary>
internal static class PlatformServices
{
    public static void RegisterDefaults()
    {
        if (EngineRuntime.CurrentOrNull is null) return;
        Core.RegisterService<IConsentService>(new ConsentService());
        Core.RegisterService<IFirebaseMessagingService>(new FirebaseMessagingService());
    }
}

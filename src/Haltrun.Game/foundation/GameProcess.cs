using System.Runtime.CompilerServices;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The game's process-wide state. A new engine runtime stands for a new process (each test, each
/// tool run), so every static the game keeps is put back to its first-start value then.
/// Classes with such state add their reset here.
/// </summary>
public static class GameProcess
{
#pragma warning disable CA2255 // a library hook is the point: the reset must be in place before any runtime starts
    [ModuleInitializer]
    internal static void HookRuntimeStart() => EngineRuntime.RuntimeCreated += _ => ResetStatics();
#pragma warning restore CA2255

    public static void ResetStatics()
    {
        GameContext.ResetForNewProcess();
        ZorletEventTracker.ResetForNewProcess();
        Zorlet.ResetForNewProcess();
        ConditionedZorletInterstitial.ResetForNewProcess();
        FirebaseManager.ResetForNewProcess();
        FirebaseRemoteConfig.ResetForNewProcess();
        AppsFlyerProvider.ResetForNewProcess();
        ConversionValueReporter.ResetForNewProcess();
        Velquen.Log.ResetForNewProcess();
        StartupFailure.ResetForNewProcess();
        GameSettings.Current = new GameSettings();
        GamePalette.ResetForNewProcess();
    }
}

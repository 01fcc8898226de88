/*
 * Drives FacebookAdSettings through the simulated Java bridge, the way Android code would be
 * reached, and reads back the recorded calls. Both tests touch SimulatedMediationSdk.Current
 * first, because that registers the Java classes they look up.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Platform;

public class FacebookAdSettingsTests
{
    [Fact]
    public void TheOptionsSetThroughTheJavaBridgeAreRecorded()
    {
        using var host = new HeadlessHost();
        _ = SimulatedMediationSdk.Current; // the adapter brings the classes
        // Counted after the adapter has started, so that handles it keeps are not mistaken for a
        // leak.
        int handles = JavaBridge.LiveHandleCount;
        // Builds a Java String[0] through the array class's static factory. The objects are
        // disposed in reverse order at the end of the block, and the handle count must then be
        // back at its starting value.
        using (var arrays = new JavaClass(FacebookAdSettings.ArrayClassName))
        using (var strings = new JavaClass(FacebookAdSettings.StringClassName))
        using (var empty = arrays.CallStatic<JavaObject>(FacebookAdSettings.NewInstance, strings, 0))
        using (var settings = new JavaClass(FacebookAdSettings.ClassName))
        {
            Assert.Equal("[Ljava.lang.String;", empty.ClassName);
            settings.CallStatic(FacebookAdSettings.SetDataProcessingOptions, empty, 0, 0);
        }
        var call = Assert.Single(FacebookAdSettings.Calls);
        Assert.Empty(call.Options);
        Assert.Equal((0, 0), (call.Country, call.State));
        Assert.Equal(handles, JavaBridge.LiveHandleCount);
    }

    [Fact]
    public void AWrongCallFailsNamingTheClassAndMethod()
    {
        using var host = new HeadlessHost();
        _ = SimulatedMediationSdk.Current;
        using var settings = new JavaClass(FacebookAdSettings.ClassName);
        // A plain string is passed where the method takes a string array, so the call must fail
        // before anything is recorded.
        var e = Assert.Throws<JavaBridgeException>(() => settings.CallStatic(FacebookAdSettings.SetDataProcessingOptions, "LDU", 1, 1000));
        Assert.Equal(FacebookAdSettings.SetDataProcessingOptions, e.Member);
        Assert.Empty(FacebookAdSettings.Calls);
    }
}

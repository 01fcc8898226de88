/*
 * Checks the simulated Java side that JavaBridge offers to the game. Tests define classes or
 * activity methods as C# delegates, call them through Utilities, JavaClass or JavaObject, and
 * compare results, errors and the number of live handles. Definitions are kept in static state
 * that starts anew with each HeadlessHost, so a test must create its host before it defines
 * anything.
 */
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Foundation;

public class JavaBridgeTests
{
    [Fact]
    public void CallExternalAndroidReachesTheMethodsASimulatedActivityOffers()
    {
        using var host = new HeadlessHost();
        // The count taken here is the baseline for the last check: the calls in between must
        // release the handles they open.
        int handles = JavaBridge.LiveHandleCount;
        var calls = new List<object?[]>();
        JavaBridge.OfferActivityMethod("vibrate", (self, args) => { calls.Add(args); return null; });
        JavaBridge.OfferActivityMethod("getVolume", (self, args) => 7);

        Utilities.CallExternalAndroid("vibrate", 200, "short");
        Assert.Equal(new object?[] { 200, "short" }, Assert.Single(calls));
        // The delegate returns the int 7. The type argument of the call decides the conversion, so
        // the same value arrives once as a long and once as a string.
        Assert.Equal(7L, Utilities.CallExternalAndroid<long>("getVolume"));
        Assert.Equal("7", Utilities.CallExternalAndroid<string>("getVolume"));
        Assert.Equal(handles, JavaBridge.LiveHandleCount);
    }

    [Fact]
    public void AMethodNoActivityOffersFailsNamingClassAndMethod()
    {
        using var host = new HeadlessHost();
        int handles = JavaBridge.LiveHandleCount;
        var e = Assert.Throws<JavaBridgeException>(() => Utilities.CallExternalAndroid("openStore", "id"));
        Assert.Equal(JavaBridge.ActivityClassName, e.ClassName);
        Assert.Equal("openStore", e.Member);
        Assert.Contains(JavaBridge.ActivityClassName + ".openStore", e.Message);
        // The failed call must release its handles too, or each missing method would leak some.
        Assert.Equal(handles, JavaBridge.LiveHandleCount);
    }

    [Fact]
    public void ClassesObjectsFieldsAndHandles()
    {
        using var host = new HeadlessHost();
        var def = JavaBridge.DefineClass("com.example.Counter").Field("count", 0);
        def.Constructor = (self, args) => self.Set("count", args.Length > 0 ? args[0] : 0);
        // The method returns its own object, so a caller gets a second handle to the same counter
        // and not a copy. Starting from 3, adding 4 leaves 7 visible through both.
        def.Method("add", (self, args) => { self.Set("count", self.Get<int>("count") + (int)args[0]!); return self; });
        def.StaticMethod("make", args => new JavaObject("com.example.Counter", 10));

        using var counter = new JavaObject("com.example.Counter", 3);
        using var same = counter.Call<JavaObject>("add", 4);
        Assert.True(same.IsSameObject(counter));
        Assert.NotEqual(counter.Handle, same.Handle);
        Assert.Equal(7, counter.Get<int>("count"));

        using var statics = new JavaClass("com.example.Counter");
        using var made = statics.CallStatic<JavaObject>("make");
        Assert.Equal(10, made.Get<int>("count"));

        // The baseline is read after all four wrappers exist, so disposing one must lower it by
        // exactly one.
        int before = JavaBridge.LiveHandleCount;
        same.Dispose();
        Assert.Equal(before - 1, JavaBridge.LiveHandleCount);
        Assert.Throws<ObjectDisposedException>(() => same.Call("add", 1));
        Assert.Equal(7, counter.Get<int>("count")); // the object outlives one handle

        Assert.Throws<JavaBridgeException>(() => counter.Get<int>("missing"));
        // The field exists this time but its int cannot become a bool array. The error has to name
        // class and field, so that a failed conversion can be traced.
        var conversion = Assert.Throws<JavaBridgeException>(() => counter.Get<bool[]>("count"));
        Assert.Contains("com.example.Counter.count", conversion.Message);
    }

    [Fact]
    public void ArraysCrossAsCopies()
    {
        using var host = new HeadlessHost();
        JavaBridge.DefineClass("com.example.Arrays").StaticMethod("fill", args =>
        {
            var a = (int[])args[0]!;
            for (int i = 0; i < a.Length; i++) a[i] = 9;
            return a;
        });
        using var cls = new JavaClass("com.example.Arrays");
        var mine = new[] { 1, 2 };
        // The method overwrites its argument with 9 and returns it. The caller's array keeps 1 and
        // 2 because the method worked on a copy, and the result comes back as a new array with its
        // ints widened to long.
        var back = cls.CallStatic<long[]>("fill", new object?[] { mine });
        Assert.Equal(new[] { 1, 2 }, mine);
        Assert.Equal(new[] { 9L, 9L }, back);
    }

    [Fact]
    public void UnknownClassesAndANewProcessStartEmpty()
    {
        // The first host must be disposed before the second is created; the block stands for one
        // run of the process.
        using (var host = new HeadlessHost())
        {
            JavaBridge.DefineClass("com.example.Gone").StaticMethod("ping", _ => 1);
            var e = Assert.Throws<JavaBridgeException>(() => new JavaClass("com.example.Nope"));
            Assert.Contains("com.example.Nope", e.Message);
        }
        using (var host = new HeadlessHost())
        {
            Assert.False(JavaBridge.IsClassDefined("com.example.Gone"));
            // The player class is there from the start, whereas classes and activity methods added
            // by a test are not carried over.
            Assert.True(JavaBridge.IsClassDefined(JavaBridge.PlayerClassName));
            Assert.False(JavaBridge.Activity.OffersMethod("vibrate"));
        }
    }
}

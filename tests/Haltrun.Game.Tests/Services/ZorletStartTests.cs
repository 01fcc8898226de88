/*
 * Covers the Zorlet facade over its lifetime: a start that may be repeated, parameter lookup
 * across remote and local values, flags kept between runs, and silence after destruction. With the
 * shipped configuration StartZorlet finishes within the call, so these tests read its results
 * without stepping. Two of them need more than one state of the runtime: one opens two hosts in
 * turn on the same data folder, the other steps once to let a destruction take effect.
 */
using System.Text.Json;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services;

public class ZorletStartTests
{
    [Fact]
    public void StartZorletMakesOnePersistentObjectWithItsServiceChildren()
    {
        using var host = new HeadlessHost();
        int starts = 0;
        // Subscribed beforehand, because the event is raised inside StartZorlet.
        Zorlet.InitializationStartEvent += () => starts++;
        Zorlet.StartZorlet();
        // The second call must neither raise the event again nor add a second set of children.
        Zorlet.StartZorlet();
        var go = GameObject.Find(Zorlet.ObjectName)!;
        Assert.NotNull(go);
        Assert.Equal(SceneManagerState.PersistentSceneIndex, go.SceneIndex);
        var children = Enumerable.Range(0, go.Transform.ChildCount).Select(i => go.Transform.GetChild(i).GameObject.Name).ToList();
        // Other children are filtered out, so adding a service does not break this; the three
        // named ones must appear once each and in this order.
        Assert.Equal(new[] { FirebaseManager.ObjectName, AppsFlyerProvider.ObjectName, FirebaseRemoteConfig.ObjectName },
            children.Where(n => n is FirebaseManager.ObjectName or AppsFlyerProvider.ObjectName or FirebaseRemoteConfig.ObjectName));
        Assert.True(Zorlet.InitializationComplete);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void ParametersPreferANonEmptyRemoteValueAndReadAbsentAsEmpty()
    {
        using var host = new HeadlessHost();
        Zorlet.StartZorlet();
        Assert.Equal("MP", Zorlet.GetParameter("ads_mediation"));
        Assert.Equal("http://127.0.0.1:5088/", Zorlet.GetLocalParameter(LocalConfiguration.CollectionServerKey));
        Assert.Equal("", Zorlet.GetParameter("no_such_key"));
        // The remote lookup does not fall back to the local value; only GetParameter joins the
        // two.
        Assert.Equal("", Zorlet.GetRemoteParameter("ads_mediation"));

        var receiver = GameObject.Find(FirebaseRemoteConfig.ObjectName)!.GetComponent<FirebaseRemoteConfig>()!;
        // Feeds the receiver directly, without a fetch. One value replaces the local "MP" with
        // "IS"; the other is empty and so must leave the local "-1" in force.
        receiver.ConfigJsonReceiver("{\"ads_mediation\": \"IS\", \"DevaInterstitialInterval\": \"\"}");
        Assert.Equal("IS", Zorlet.GetParameter("ads_mediation"));
        Assert.Equal("-1", Zorlet.GetParameter("DevaInterstitialInterval"));
    }

    [Fact]
    public void StoredFlagsSettleTheFacadesFirstSessionAndNoAds()
    {
        // Both hosts share this folder, which is what makes the second one a later session of the
        // same installation.
        var dir = Directory.CreateTempSubdirectory("haltrun-zorlet-").FullName;
        try
        {
            using (new HeadlessHost(dir))
            {
                Zorlet.StartZorlet();
                Assert.True(Zorlet.Instance!.IsFirstSession);
                Assert.False(Zorlet.Instance.NoAds);
                // Set after the facade has started, so it is the next run that has to pick it up.
                Prefs.SetInt(Zorlet.KEY_NO_ADS, 1);
            }
            using (new HeadlessHost(dir))
            {
                Zorlet.StartZorlet();
                Assert.False(Zorlet.Instance!.IsFirstSession);
                Assert.True(Zorlet.Instance.NoAds);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void SendEventGoesThroughTheBindingAndNothingRunsOnceTheFacadeIsDestroyed()
    {
        using var host = new HeadlessHost();
        Zorlet.StartZorlet();
        Zorlet.SendEvent("level_start", new Dictionary<string, object> { ["level_id"] = "3", ["attempt"] = "1" });
        EngineObject.Destroy(GameObject.Find(Zorlet.ObjectName)!);
        // Destruction takes effect in the step, not in the call to Destroy.
        host.Step();
        Assert.True(Zorlet.WasDestroyed);
        Zorlet.SendEvent("level_completed", new Dictionary<string, object>());
        // A destroyed facade stays down for this runtime: starting again creates no instance, and
        // even a local parameter reads as empty.
        Zorlet.StartZorlet();
        Assert.Null(Zorlet.Instance);
        Assert.Equal("", Zorlet.GetLocalParameter("ads_mediation"));
        var events = AnalyticsJournal.ReadAll(host.Runtime.DataPath).Where(l => l.GetProperty("kind").GetString() == "event").ToList();
        // Two events were sent and one is in the journal, the one from before the destruction.
        var only = Assert.Single(events);
        Assert.Equal("3", only.GetProperty("params").GetProperty("level_id").GetProperty("value").GetString());
    }
}

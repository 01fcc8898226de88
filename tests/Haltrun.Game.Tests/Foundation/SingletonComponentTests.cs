/*
 * Checks how a SingletonComponent gets, keeps and loses its instance. There are two ways in: the
 * component registers itself through SetInstance during Awake, or the first read of Instance
 * searches the live objects and stores what it finds. The three component classes differ only in
 * their Awake, so each route can be tested alone. Objects are made inside host.Build, which runs
 * Awake after the callback returns, and the console entries show when a warning was given.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Foundation;

/// <summary>Keeps the base creation step.</summary>
public sealed class Keeper : SingletonComponent<Keeper>
{
    public bool Awoken;
    public int Updates;

    protected override void Awake()
    {
        // Set before the base step, which does the registering, so the tests can tell whether
        // Awake has run at all.
        Awoken = true;
        base.Awake();
    }

    protected override void Update() => Updates++;

    /// <summary>
    /// Opens the inherited registration to the tests, so it can be repeated after Awake.
    /// </summary>
    public bool Register() => SetInstance();
}

/// <summary>Replaces the creation step and does not register, so the first access finds it.</summary>
public sealed class FoundOnDemand : SingletonComponent<FoundOnDemand>
{
    /// <summary>
    /// Leaves out the base call, so nothing is registered and Instance has to search.
    /// </summary>
    protected override void Awake() { }

    public bool Register() => SetInstance();
}

/// <summary>Registers itself in its own creation step and keeps the answer.</summary>
public sealed class SelfRegistering : SingletonComponent<SelfRegistering>
{
    /// <summary>
    /// Null means that Awake has not run, which keeps that case apart from a refused registration.
    /// </summary>
    public bool? Registered;

    protected override void Awake() => Registered = SetInstance();
}

public sealed class SingletonComponentTests
{
    private const string AlreadySet = "[SingletonComponent] Instance already set for type ";

    private static string NullWarning(string type) => $"[SingletonComponent] Returning null instance for component of type {type}.";

    [Fact]
    public void Instance_is_found_before_the_creation_step_has_run()
    {
        using var host = new HeadlessHost();
        Keeper keeper = null!;
        host.Build(() =>
        {
            keeper = new GameObject("keeper").AddComponent<Keeper>();
            // Awake is still pending inside the callback, so the Instance read below can succeed
            // only through the search.
            Assert.False(keeper.Awoken);
            Assert.False(Keeper.Exists());
            Assert.Same(keeper, Keeper.Instance);
            Assert.True(Keeper.Exists());
        });
        Assert.True(keeper.Awoken);        // its own registration then agrees with the stored one
        Assert.Same(keeper, Keeper.Instance);
        // Awake later registers the object that the search has already stored. That is agreement,
        // not a conflict, so no warning appears.
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void With_no_live_object_every_access_warns_and_returns_null()
    {
        using var host = new HeadlessHost();
        Assert.Null(Keeper.Instance);
        Assert.Null(Keeper.Instance);
        Assert.False(Keeper.Exists());
        // Two reads of Instance give two warnings: a failed search is not remembered. Exists adds
        // none, as it neither searches nor warns.
        Assert.Equal(2, host.Log.Count(LogType.Warning, NullWarning("Keeper")));

        // an object that is not active in the hierarchy is not found either
        host.Build(() =>
        {
            var parent = new GameObject("off");
            parent.SetActive(false);
            new GameObject("keeper").AddComponent<Keeper>().Transform.SetParent(parent.Transform, false);
        });
        Assert.Null(Keeper.Instance);
        Assert.Equal(3, host.Log.Count(LogType.Warning, NullWarning("Keeper")));
    }

    [Fact]
    public void After_its_object_is_destroyed_it_is_empty_and_the_next_access_searches_again()
    {
        using var host = new HeadlessHost();
        Keeper first = null!;
        host.Build(() => first = new GameObject("first").AddComponent<Keeper>());
        Assert.True(Keeper.Exists());
        EngineObject.Destroy(first.GameObject);
        // Destruction takes effect during the step; the check below needs it done.
        host.Step();
        Assert.False(Keeper.Exists());

        host.Build(() =>
        {
            // not awake yet, so only the search can find it
            var next = new GameObject("next").AddComponent<Keeper>();
            Assert.False(next.Awoken);
            Assert.Same(next, Keeper.Instance);
        });
        // The destroyed instance no longer counts as set, so neither the search nor the Awake of
        // the new object meets a conflict.
        Assert.Equal(0, host.Log.Count(LogType.Warning, AlreadySet + "Keeper"));
    }

    [Fact]
    public void A_second_object_registers_nothing_and_keeps_running()
    {
        using var host = new HeadlessHost();
        Keeper first = null!, second = null!;
        host.Build(() =>
        {
            first = new GameObject("first").AddComponent<Keeper>();
            second = new GameObject("second").AddComponent<Keeper>();
        });
        // The warning comes from the second object's Awake; the first to register wins.
        Assert.Equal(1, host.Log.Count(LogType.Warning, AlreadySet + "Keeper"));
        Assert.Same(first, Keeper.Instance);
        // Registering the current instance again returns true silently, so the warning count rises
        // by one, from the second object alone.
        Assert.True(first.Register());   // a repeated registration from the registered one
        Assert.False(second.Register());
        Assert.Equal(2, host.Log.Count(LogType.Warning, AlreadySet + "Keeper"));

        // Losing the registration does not disable or destroy the component: it still gets one
        // Update per step.
        host.Step(3);
        Assert.True(second.Enabled && second != null);
        Assert.Equal(3, second.Updates);
        Assert.Same(first, Keeper.Instance);
    }

    [Fact]
    public void A_creation_step_without_registration_is_found_on_first_access()
    {
        using var host = new HeadlessHost();
        FoundOnDemand a = null!, b = null!;
        host.Build(() =>
        {
            a = new GameObject("a").AddComponent<FoundOnDemand>();
            b = new GameObject("b").AddComponent<FoundOnDemand>();
        });
        Assert.False(FoundOnDemand.Exists());
        Assert.Same(a, FoundOnDemand.Instance); // the first in creation order
        Assert.True(FoundOnDemand.Exists());
        // The search stored a, so b is now refused just as if a had registered in Awake.
        Assert.False(b.Register());
        Assert.Equal(1, host.Log.Count(LogType.Warning, AlreadySet + "FoundOnDemand"));
    }

    [Fact]
    public void An_own_creation_step_gets_the_registration_result()
    {
        using var host = new HeadlessHost();
        SelfRegistering a = null!, b = null!;
        host.Build(() =>
        {
            a = new GameObject("a").AddComponent<SelfRegistering>();
            b = new GameObject("b").AddComponent<SelfRegistering>();
        });
        Assert.True(a.Registered);
        Assert.False(b.Registered);
        Assert.Same(a, SelfRegistering.Instance);
    }

    [Fact]
    public void A_kept_object_stays_registered_across_scene_loads_while_scene_ones_are_found_anew()
    {
        using var host = new HeadlessHost();
        SelfRegistering kept = null!;
        var perScene = new List<FoundOnDemand>();
        host.RegisterScene(1, "level", () => perScene.Add(new GameObject("effects").AddComponent<FoundOnDemand>()));
        host.Build(() =>
        {
            kept = new GameObject("save").AddComponent<SelfRegistering>();
            EngineObject.DontDestroyOnLoad(kept);
        });
        host.LoadScene(1);
        Assert.Same(perScene[0], FoundOnDemand.Instance);
        host.LoadScene(1);
        // The reload destroyed the first scene's object, and the new one does not register in
        // Awake, so nothing is set until Instance is read.
        Assert.False(FoundOnDemand.Exists());
        Assert.Same(perScene[1], FoundOnDemand.Instance);
        Assert.Same(kept, SelfRegistering.Instance);
    }

    [Fact]
    public void A_new_host_leaves_the_previous_hosts_instance_empty()
    {
        // The first host is disposed before the second starts, and the static instance field must
        // not carry its keeper over.
        using (var first = new HeadlessHost()) first.Build(() => new GameObject("keeper").AddComponent<Keeper>());
        using var host = new HeadlessHost();
        Assert.False(Keeper.Exists());
        Assert.Null(Keeper.Instance);
        Assert.Equal(1, host.Log.Count(LogType.Warning, NullWarning("Keeper")));
    }
}

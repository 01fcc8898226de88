/*
 * Steps a headless host frame by frame and checks an animator's state machine: which state is
 * current, when exits are reported, what opens a transition and which misuse throws. Most tests
 * build a small controller, attach it through MakeAnimator, change a parameter and then step,
 * because a transition is taken in the step and not in the setter. Tests that count frames fix the
 * frame time at 0.02 s, so blend and exit times become whole frames. Time.TimeScale and
 * Animator.StrictParameters are static, so setting them reaches beyond one animator.
 */
using R3;

namespace Haltrun.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A -> B on trigger "Go" (0.1 s blend), B -> C when B has played once (instant), C -> A on bool "Back".</summary>
    private static AnimatorController Chain()
    {
        // No transition here reads F or I; they give the parameter tests a float and an integer
        // whose changes cannot move the state machine.
        var c = new AnimatorController("Chain").AddTrigger("Go").AddBool("Back").AddFloat("F").AddInteger("I");
        var a = c.AddState("A", 1f);
        var b = c.AddState("B", 0.5f, loop: false);
        var cState = c.AddState("C", 1f);
        a.AddTransition(b, 0.1f).When("Go");
        b.AddTransition(cState, 0f).WithExitTime(1f);
        cState.AddTransition(a, 0.2f).When("Back");
        return c;
    }

    /// <summary>
    /// Records exits through both routes, the observable and the plain event, so a test can check
    /// that they agree. The frame number is read inside the callback, which pins down the frame of
    /// the report and not just its order.
    /// </summary>
    private sealed class ExitLog
    {
        public readonly List<(string State, int Frame)> FromStream = new();
        public readonly List<string> FromEvent = new();

        public ExitLog(Animator animator)
        {
            animator.OnStateExitAsObservable().Subscribe(s => FromStream.Add((s.Name, Time.FrameCount)));
            animator.StateExited += s => FromEvent.Add(s.Name);
        }

        public string[] Names => FromStream.ConvertAll(e => e.State).ToArray();
    }

    /// <summary>
    /// The controller is assigned inside the build callback, and the callback has run by the time
    /// Build returns, so the caller gets an animator that is ready for parameter calls. The first
    /// state added to the controller is the one it starts in.
    /// </summary>
    private static Animator MakeAnimator(HeadlessHost host, AnimatorController controller, string name = "runner")
    {
        Animator animator = null!;
        host.Build(() =>
        {
            animator = new GameObject(name).AddComponent<Animator>();
            animator.Controller = controller;
        });
        return animator;
    }

    [Fact]
    public void TransitionsRunInOrderAndEachStateIsReportedWhenItsExitCompletes()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var animator = MakeAnimator(host, Chain());
        var log = new ExitLog(animator);
        host.Step(3);
        Assert.Empty(log.FromStream);
        Assert.Equal("A", animator.GetCurrentAnimatorStateInfo().Name);

        animator.SetTrigger("Go");
        // Taken before the next step, so the transition starts at triggerFrame + 1 and the frame
        // sums below count from there.
        int triggerFrame = Time.FrameCount;
        host.Step();
        Assert.True(animator.IsInTransition);
        Assert.Equal("B", animator.GetNextAnimatorStateInfo().Name);
        Assert.Empty(log.FromStream);

        // The 0.1 s blend ends five frames after it began; A is reported then, not before.
        host.Step(4);
        Assert.Empty(log.FromStream);
        host.Step();
        Assert.Equal(new[] { "A" }, log.Names);
        // One frame to start the blend plus 0.1 / 0.02 = 5 frames to finish it gives + 6.
        Assert.Equal(triggerFrame + 6, log.FromStream[0].Frame);
        Assert.Equal("B", animator.GetCurrentAnimatorStateInfo().Name);

        // B (0.5 s, exit time 1) counts its time from the start of the blend into it.
        host.StepUntil(() => log.FromStream.Count == 2, 60);
        Assert.Equal(new[] { "A", "B" }, log.Names);
        Assert.Equal("C", animator.GetCurrentAnimatorStateInfo().Name);
        // B started at + 1 and needs 0.5 / 0.02 = 25 frames, hence + 26. Five of them had already
        // passed during the blend; counting from the blend's end would give + 31.
        Assert.Equal(triggerFrame + 1 + 25, log.FromStream[1].Frame);

        animator.SetBool("Back", true);
        // The blend out of C takes 0.2 s, so half a second is enough for its exit to complete. The
        // machine then rests in A, as Go was spent by the first transition.
        host.StepSeconds(0.5);
        Assert.Equal(new[] { "A", "B", "C" }, log.Names);
        Assert.Equal(log.Names, log.FromEvent);
    }

    [Fact]
    public void SwitchedOffAnimatorNeitherAdvancesNorReportsAndResumesWhenOn()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var animator = MakeAnimator(host, Chain());
        var log = new ExitLog(animator);
        animator.SetTrigger("Go");
        // The first step starts the blend with B at time 0 and the second advances it by one
        // frame, so B stands at 0.02 s when the animator is switched off.
        host.Step(2);
        animator.Enabled = false;
        host.Step(100);
        Assert.Empty(log.FromStream);
        Assert.True(animator.IsInTransition);
        // A hundred frames would have added 2 s; the unchanged 0.02 shows that the blend was
        // frozen, not reset or finished.
        Assert.Equal(0.02f, animator.GetNextAnimatorStateInfo().Time, 4);

        animator.Enabled = true;
        // 0.08 s of the blend is left, which is four frames, so five steps complete it and report
        // A once.
        host.Step(5);
        Assert.Equal(new[] { "A" }, log.Names);
    }

    [Fact]
    public void SwitchingOffFromAnExitHandlerStopsFurtherReports()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var animator = MakeAnimator(host, Chain());
        var names = new List<string>();
        animator.OnStateExitAsObservable().Subscribe(s =>
        {
            names.Add(s.Name);
            animator.Enabled = false; // as a shot death does at the first exit
        });
        animator.SetTrigger("Go");
        // Left on, B would reach its exit time at frame 26, well inside these 60 steps, and add a
        // second name.
        host.Step(60);
        Assert.Equal(new[] { "A" }, names);
        // The switch to B stands although the handler turned the animator off while A's exit was
        // being reported.
        Assert.Equal("B", animator.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void TriggerIsSpentByOneTransitionAndStaysSetUntilOneTestsIt()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new AnimatorController("T").AddTrigger("Go").AddTrigger("Unused");
        var a = c.AddState("A");
        var b = c.AddState("B");
        // Both directions wait for the same trigger, so a trigger that survived its transition, or
        // two sets that were counted, would send the machine back to A and log B as well.
        a.AddTransition(b, 0f).When("Go");
        b.AddTransition(a, 0f).When("Go");
        var animator = MakeAnimator(host, c);
        var log = new ExitLog(animator);

        animator.SetTrigger("Go");
        animator.SetTrigger("Go");
        animator.SetTrigger("Unused");
        host.Step(10);
        Assert.Equal(new[] { "A" }, log.Names);
        Assert.False(animator.IsTriggerSet("Go"));
        // No transition tests this trigger, so nothing spends it in ten frames.
        Assert.True(animator.IsTriggerSet("Unused"));

        animator.SetTrigger("Go");
        // Set and reset with no step between: the transition never sees the trigger, and B stays
        // current.
        animator.ResetTrigger("Go");
        host.Step(5);
        Assert.Equal("B", animator.GetCurrentAnimatorStateInfo().Name);
    }

    /// <summary>
    /// Each row starts from a value that leaves its condition closed. That is why the "less" row
    /// declares P as 1: the default 0 would already be below 0.5 and the transition would fire
    /// before the change. The threshold row shows that Greater is strict, and the last row that
    /// chained conditions must all hold.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>, Action<AnimatorStateTransition>, Action<Animator>, bool, bool> Conditions => new()
    {
        // name, declare, condition, change, holds before the change, holds after it
        { "float greater", c => c.AddFloat("P"), t => t.When("P", AnimatorConditionMode.Greater, 0.5f), a => a.SetFloat("P", 0.6f), false, true },
        { "float greater, at threshold", c => c.AddFloat("P"), t => t.When("P", AnimatorConditionMode.Greater, 0.5f), a => a.SetFloat("P", 0.5f), false, false },
        { "float less", c => c.AddFloat("P", 1f), t => t.When("P", AnimatorConditionMode.Less, 0.5f), a => a.SetFloat("P", 0.4f), false, true },
        { "int equals", c => c.AddInteger("P"), t => t.When("P", AnimatorConditionMode.Equals, 3), a => a.SetInteger("P", 3), false, true },
        { "int not equal", c => c.AddInteger("P", 3), t => t.When("P", AnimatorConditionMode.NotEqual, 3), a => a.SetInteger("P", -1), false, true },
        { "bool true", c => c.AddBool("P"), t => t.When("P"), a => a.SetBool("P", true), false, true },
        { "bool false", c => c.AddBool("P", true), t => t.WhenNot("P"), a => a.SetBool("P", false), false, true },
        { "trigger", c => c.AddTrigger("P"), t => t.When("P"), a => a.SetTrigger("P"), false, true },
        { "two conditions, one holds", c => c.AddFloat("P").AddBool("Q"), t => t.When("P", AnimatorConditionMode.Greater, 0f).When("Q"), a => a.SetFloat("P", 1f), false, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void EachConditionKindLetsTheTransitionThroughOnlyWhenItHolds(string name, Action<AnimatorController> declare,
        Action<AnimatorStateTransition> condition, Action<Animator> change, bool before, bool after)
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("C");
        declare(c);
        var a = c.AddState("A");
        // With a blend of 0 the target becomes current in the same step, so one step before and
        // one after the change are enough to tell.
        condition(a.AddTransition(c.AddState("B"), 0f));
        var animator = MakeAnimator(host, c);
        host.Step();
        Assert.True(before == animator.GetCurrentAnimatorStateInfo().IsName("B"), $"{name}: before");
        change(animator);
        host.Step();
        Assert.True(after == animator.GetCurrentAnimatorStateInfo().IsName("B"), $"{name}: after");
    }

    /// <summary>
    /// Used against the Chain controller. Both kinds of mistake appear: names it does not declare,
    /// and declared names used as another type, such as F, a float, set as an integer.
    /// </summary>
    public static TheoryData<string, Action<Animator>> BadParameterUses => new()
    {
        { "SetFloat unknown", a => a.SetFloat("Sped", 1) },
        { "GetFloat unknown", a => a.GetFloat("Sped") },
        { "SetInteger on a float", a => a.SetInteger("F", 1) },
        { "SetTrigger on a bool", a => a.SetTrigger("Back") },
        { "SetBool unknown", a => a.SetBool("Nope", true) },
        { "ResetTrigger unknown", a => a.ResetTrigger("Nope") },
        { "GetInteger on a trigger", a => a.GetInteger("Go") },
    };

    [Theory]
    [MemberData(nameof(BadParameterUses))]
    public void BadParameterNameThrowsWhenStrictAndWarnsOnceOtherwise(string name, Action<Animator> use)
    {
        using var host = new HeadlessHost();
        Assert.True(Animator.StrictParameters); // the headless default
        var animator = MakeAnimator(host, Chain(), "rival 3");
        var e = Assert.Throws<ArgumentException>(() => use(animator));
        // The message must carry the object's name and the controller's, so that the faulty call
        // can be traced among many animators.
        Assert.Contains("rival 3", e.Message);
        Assert.Contains("Chain", e.Message);

        Animator.StrictParameters = false;
        use(animator);
        use(animator);
        // The same wrong call was made twice, yet a single warning is logged; a mistake repeated
        // in every frame would otherwise flood the log.
        Assert.Single(host.Log.Entries, x => x.Type == LogType.Warning && x.Message.Contains("rival 3"));
        // The name only labels the case in the test results; this gives the parameter a use.
        Assert.NotNull(name);
    }

    /// <summary>
    /// An animator with no way out skips its search until something could open one: a value, a
    /// rule still open on a locked controller, or time for an exit-time way out.
    /// </summary>
    [Fact]
    public void AWayOutOpenedAfterQuietFramesIsTaken()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new AnimatorController("Q").AddBool("Again").AddFloat("F");
        var a = c.AddState("A");
        var b = c.AddState("B", 0.5f);
        var restart = c.AddAnyStateTransition(a, 0f).When("Again");
        b.AddTransition(a, 0f).WithExitTime(1f).When("F", AnimatorConditionMode.Greater, 0.5f);
        var animator = MakeAnimator(host, c);
        var log = new ExitLog(animator);

        animator.SetBool("Again", true); // holds, but A may not restart itself
        host.Step(10);
        Assert.Empty(log.Names);
        restart.CanTransitionToSelf = true;
        // Neither a parameter nor the state changed here, only the rule on the transition, and the
        // next step must still notice it. A restarting itself is reported as an exit of A.
        host.Step();
        Assert.Equal(new[] { "A" }, log.Names);

        // Closed again, and the same value written again: nothing opens.
        restart.CanTransitionToSelf = false;
        animator.SetBool("Again", true);
        host.Step(5);
        Assert.Single(log.Names);

        // B's way out needs both its exit time and F: F set early, the exit time then opens it.
        animator.SetBool("Again", false);
        // Again has to be false by now: the any-state transition would otherwise pull B straight
        // back to A and hide the exit-time rule.
        animator.Play("B");
        animator.SetFloat("F", 1f);
        host.Step(10); // 0.2 s of 0.5
        Assert.Equal("B", animator.GetCurrentAnimatorStateInfo().Name);
        // 26 frames make 0.52 s, just past B's length of 0.5 s. F has not changed since it was
        // set, so elapsed time alone must wake the search.
        host.Step(16);
        Assert.Equal("A", animator.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void ParametersAreFoundByNameWhateverStringInstanceCarriesIt()
    {
        using var host = new HeadlessHost();
        var animator = MakeAnimator(host, Chain());
        // Names built at run time are other instances than the controller's: found by value all the same.
        string f = new(new[] { 'F' }), i = new(new[] { 'I' }), go = new(new[] { 'G', 'o' });
        animator.SetFloat(f, 0.25f);
        animator.SetInteger(i, 3);
        Assert.Equal(0.25f, animator.GetFloat("F"));
        Assert.Equal(3, animator.GetInteger("I"));
        Assert.Equal(3, animator.GetInteger(i));
        animator.SetTrigger(go);
        Assert.True(animator.IsTriggerSet("Go"));
        // A known name of the wrong type is still refused, found by reference or by value.
        Assert.Throws<ArgumentException>(() => animator.SetFloat("I", 1f));
        // The literal "I" above is interned and so is the very instance the controller holds,
        // while i is an equal copy; the type check has to work on both lookups.
        Assert.Throws<ArgumentException>(() => animator.SetFloat(i, 1f));
        // Asking whether a parameter exists answers false for an unknown name, where the getters
        // and setters throw in strict mode.
        Assert.False(animator.HasParameter(string.Concat("Sp", "eed")));
    }

    [Fact]
    public void ParameterCallsWithoutAControllerAreAClearError()
    {
        using var host = new HeadlessHost();
        Animator animator = null!;
        host.Build(() => animator = new GameObject("camera rig").AddComponent<Animator>());
        var e = Assert.Throws<ArgumentException>(() => animator.SetTrigger("GoalIn"));
        Assert.Contains("no controller", e.Message);
    }

    /// <summary>
    /// Each action only builds a controller, with no host or animator, so the exception must come
    /// from the faulty call itself. The last row shows that parameters share one set of names
    /// across types: a trigger may not reuse a float's name.
    /// </summary>
    public static TheoryData<string, Action, string> BadControllers => new()
    {
        { "unknown parameter in a condition", () => { var c = new AnimatorController("X"); var a = c.AddState("A"); a.AddTransition(c.AddState("B")).When("Missing"); }, "unknown parameter 'Missing'" },
        { "greater on a bool", () => { var c = new AnimatorController("X").AddBool("B"); var a = c.AddState("A"); a.AddTransition(c.AddState("S")).When("B", AnimatorConditionMode.Greater, 1); }, "cannot test Bool" },
        { "duplicate state", () => { var c = new AnimatorController("X"); c.AddState("A"); c.AddState("A"); }, "already has a state 'A'" },
        { "duplicate parameter", () => new AnimatorController("X").AddFloat("S").AddTrigger("S"), "already has a parameter 'S'" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void ControllerMistakesAreRefusedWhereTheyAreMade(string name, Action build, string fragment)
    {
        var e = Assert.Throws<ArgumentException>(build);
        Assert.Contains(fragment, e.Message);
        Assert.NotNull(name);
    }

    /// <summary>
    /// A transition needs a condition or an exit time. AddTransition cannot refuse one without
    /// either, because When and WithExitTime are chained on its result, so the check waits until
    /// the controller is assigned and names the transition in its message.
    /// </summary>
    [Fact]
    public void TransitionWithNothingToWaitForIsRefusedWhenAnAnimatorTakesTheController()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Loose");
        c.AddState("A").AddTransition(c.AddState("B"));
        Animator animator = null!;
        host.Build(() => animator = new GameObject("x").AddComponent<Animator>());
        var e = Assert.Throws<InvalidOperationException>(() => animator.Controller = c);
        Assert.Contains("A -> B", e.Message);
    }

    [Fact]
    public void AnimatorsFollowScaledTime()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var animator = MakeAnimator(host, Chain());
        host.Step(10);
        // Ten frames of 0.02 s: the first step after the build already counts.
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo().Time, 4);
        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo().Time, 4);
        Time.TimeScale = 2f;
        host.Step(10);
        // At double scale ten frames add 0.4 s to the 0.2 s kept through the pause. A is 1 s long,
        // so its normalized time is the same number.
        Assert.Equal(0.6f, animator.GetCurrentAnimatorStateInfo().Time, 4);
        Assert.Equal(0.6f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void ClonedAnimatorHasItsOwnValuesAndListeners()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var original = MakeAnimator(host, Chain());
        var originalExits = new List<string>();
        original.StateExited += s => originalExits.Add(s.Name);
        original.OnStateExitAsObservable().Subscribe(s => originalExits.Add("stream " + s.Name));
        original.SetFloat("F", 2f);

        var clone = EngineObject.Instantiate(original.GameObject).GetComponent<Animator>()!;
        // The clone starts from the controller's default, not from the 2 that the original held
        // when it was copied.
        Assert.Equal(0f, clone.GetFloat("F"));
        clone.SetFloat("F", 5f);
        Assert.Equal(2f, original.GetFloat("F"));

        clone.SetTrigger("Go");
        // The clone's blend ends on the sixth frame, so ten steps put it in B. That exit must
        // reach neither of the original's listeners, and the original must stay in A because the
        // trigger was set on the clone alone.
        host.Step(10);
        Assert.Empty(originalExits);
        Assert.Equal("B", clone.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal("A", original.GetCurrentAnimatorStateInfo().Name);
    }
}

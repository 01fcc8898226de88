/*
 * Checks the particle system's emission, lifetime, stop reports, cloning, motion and settings by
 * stepping a headless engine a known number of frames. Most tests use MakeBurst, which pairs a
 * system with a StopCounter on the same game object; the counter records the frame of each stop
 * report. Expected frames follow from one rule: a play ends when its emission is over and its last
 * particle has died, whichever comes later. Frame numbers count from the host's creation, so a
 * system played before the first step emits in frame 1. Unless a test sets another frame time, 60
 * frames make a second.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>Counts stop reports, with the frame of each, as a pooled effect would.</summary>
    private sealed class StopCounter : Behaviour, IParticleSystemStoppedHandler
    {
        public readonly List<int> Frames = new();
        public Action? OnStopped;
        public void OnParticleSystemStopped()
        {
            // The frame is recorded before the callback runs, so a callback that looks at
            // Frames.Count sees the current report included.
            Frames.Add(Time.FrameCount);
            OnStopped?.Invoke();
        }
    }

    /// <summary>
    /// The counter must sit on the same game object as the system, since that is where the stop
    /// report arrives. The burst is due at time 0, so the first step after Play emits all of it.
    /// </summary>
    private static (ParticleSystem ps, StopCounter counter) MakeBurst(float duration = 1f, float lifetime = 0.5f, int count = 10)
    {
        var go = new GameObject("effect");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = duration;
        ps.StartLifetime = lifetime;
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        var counter = go.AddComponent<StopCounter>();
        return (ps, counter);
    }

    [Fact]
    public void AnEffectStartedByAStateExitStepsInThatFrameEvenWhenMadeBeforeAnyAnimator()
    {
        using var host = new HeadlessHost();
        var (ps, _) = MakeBurst();
        var controller = new AnimatorController("c").AddTrigger("Go");
        // The receiver is evaluated before the argument, so state A is added first and B second.
        controller.AddState("A", 1f).AddTransition(controller.AddState("B", 1f), 0f).When("Go");
        var animator = new GameObject("runner").AddComponent<Animator>();
        animator.Controller = controller;
        int exitFrame = -1;
        animator.OnStateExitAsObservable().Once(_ =>
        {
            exitFrame = Time.FrameCount;
            ps.Play();
        });

        animator.SetTrigger("Go");
        Assert.True(host.StepUntil(() => exitFrame >= 0, 10));
        // Stepping ends once the exit has been seen, so ten live particles mean the system was
        // stepped in the very frame it was played, although it was made before the animator.
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void StopIsReportedOnceWhenTheDurationIsOverAndTheParticlesAreGone()
    {
        using var host = new HeadlessHost(); // 60 frames per second
        var (ps, counter) = MakeBurst(duration: 1f, lifetime: 0.5f);
        ps.Play();
        host.Step();
        Assert.Equal(10, ps.ParticleCount);
        // This reaches frame 41, about 0.68 s: past the 0.5 s lifetime but short of the 1 s
        // duration.
        host.Step(40); // particles dead after 0.5 s, but the play lasts its duration
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.Empty(counter.Frames);
        // 1 + 40 + 18 = 59 frames, one short of the full second, so the report must still be
        // missing; the next step brings it.
        host.Step(18);
        Assert.Empty(counter.Frames);
        host.Step();
        Assert.Equal(new[] { 60 }, counter.Frames);
        Assert.False(ps.IsPlaying);
        host.Step(120);
        Assert.Single(counter.Frames);
    }

    [Fact]
    public void ParticlesOutlivingTheDurationDelayTheReport()
    {
        using var host = new HeadlessHost();
        var (ps, counter) = MakeBurst(duration: 0.25f, lifetime: 1f);
        ps.Play();
        host.Step(60);
        Assert.Empty(counter.Frames);
        // Emission ended after 0.25 s, yet no report has come, because the particles live for a
        // full second.
        Assert.False(ps.IsEmitting);
        host.Step();
        Assert.Equal(new[] { 61 }, counter.Frames); // born in frame 1, dead after 60 more steps
    }

    [Fact]
    public void StopOnALoopingSystemReportsOnceAfterItsParticlesDie()
    {
        using var host = new HeadlessHost();
        var (ps, counter) = MakeBurst(duration: 0.5f, lifetime: 0.25f);
        ps.Looping = true;
        ps.RateOverTime = 30f;
        ps.Play();
        // 300 frames are 5 s, or ten cycles of 0.5 s, and the end of a cycle must not count as a
        // stop.
        host.Step(300);
        Assert.Empty(counter.Frames);
        Assert.True(ps.IsPlaying);
        ps.Stop();
        ps.Stop(); // a second stop changes nothing
        // 14 frames are 0.233 s, just under the 0.25 s lifetime, so the youngest particles are
        // still alive; two more frames take it to 0.267 s and the report is due.
        host.Step(14);
        Assert.Empty(counter.Frames);
        Assert.True(ps.ParticleCount > 0);
        host.Step(2);
        Assert.Single(counter.Frames);
        host.Step(60);
        Assert.Single(counter.Frames);
    }

    [Fact]
    public void StopAndClearReportsInTheNextStepAndEachPlayReportsOnce()
    {
        using var host = new HeadlessHost();
        var (ps, counter) = MakeBurst(duration: 5f, lifetime: 5f);
        ps.Play();
        host.Step(3);
        // Clearing empties the system at once, but the report waits for the next step: three
        // frames have run, so it lands in frame 4.
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        host.Step();
        Assert.Equal(new[] { 4 }, counter.Frames);

        // Replaying from inside the stop report (as a pool that restarts at once) is a new play with its own report.
        counter.OnStopped = () => { if (counter.Frames.Count == 2) ps.Play(); };
        // The handler replays only when the count is 2, that is, from this play's report. The
        // third report, stopped by hand below, therefore ends the chain.
        ps.Play();
        host.Step(3);
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        host.Step();
        Assert.Equal(2, counter.Frames.Count);
        Assert.True(ps.IsPlaying);
        host.Step();
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        host.Step(5);
        Assert.Equal(3, counter.Frames.Count);
    }

    [Fact]
    public void PlayWhilePlayingDoesNotStartASecondPlay()
    {
        using var host = new HeadlessHost();
        var (ps, counter) = MakeBurst(duration: 0.5f, lifetime: 0.1f);
        ps.Play();
        host.Step(10);
        ps.Play();
        // 40 frames in all are 0.67 s, past the 0.5 s duration, so the play has ended and must
        // have reported once despite the second Play call.
        host.Step(30);
        Assert.Single(counter.Frames);
        Assert.Equal(10, ps.Bursts[0].Count);
    }

    /// <summary>
    /// Row two fires at 0, 0.1 and 0.2 s, so 3 x 10 = 30 particles are born by 0.35 s. Row six adds
    /// 20 x 0.5 = 10 from the rate to a burst of 5, giving 15.
    /// </summary>
    [Theory]
    // bursts (time, count, cycles, interval), rate, capacity, seconds, expected live count
    [InlineData(0f, 10, 1, 0f, 0f, 200, 0.1, 10)]
    [InlineData(0f, 10, 3, 0.1f, 0f, 200, 0.35, 30)]
    [InlineData(0.5f, 7, 1, 0f, 0f, 200, 0.45, 0)]   // not yet due
    [InlineData(0.5f, 7, 1, 0f, 0f, 200, 0.55, 7)]
    [InlineData(0f, 0, 1, 0f, 50f, 200, 1.0, 50)]    // rate over time alone
    [InlineData(0f, 5, 1, 0f, 20f, 200, 0.5, 15)]    // burst plus rate
    [InlineData(0f, 50, 1, 0f, 0f, 20, 0.1, 20)]     // births beyond capacity are dropped
    public void EmissionCounts(float burstTime, int count, int cycles, float interval, float rate, int capacity, double seconds, int expected)
    {
        using var host = new HeadlessHost(frameTime: 0.01);
        var go = new GameObject("effect");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 2f;
        // Ten seconds outlasts the longest run of 1 s, so no particle dies and the live count
        // equals the births that were kept.
        ps.StartLifetime = 10f;
        ps.MaxParticles = capacity;
        ps.RateOverTime = rate;
        ps.Bursts = count > 0 ? new[] { new ParticleBurst(burstTime, count, cycles, interval) } : Array.Empty<ParticleBurst>();
        ps.Play();
        host.StepSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
        // The three views must be as long as the live count, not as the capacity, or a reader
        // would go past the live particles.
        Assert.Equal(expected, ps.Positions.Length);
        Assert.Equal(expected, ps.Colors.Length);
        Assert.Equal(expected, ps.Sizes.Length);
    }

    [Fact]
    public void LoopingRepeatsBurstsEveryCycleAndNeverReports()
    {
        using var host = new HeadlessHost(frameTime: 0.01);
        var (ps, counter) = MakeBurst(duration: 0.2f, lifetime: 10f, count: 4);
        ps.Looping = true;
        ps.Play();
        // The run ends right at 1.0 s, where a sixth cycle would begin; its burst must not be
        // counted yet, so the total is 5 x 4 = 20 and not 24. The 10 s lifetime keeps the earlier
        // cycles' particles alive.
        host.StepSeconds(1.0);
        Assert.Equal(20, ps.ParticleCount); // cycles starting at 0, 0.2, 0.4, 0.6, 0.8
        Assert.Empty(counter.Frames);
    }

    [Fact]
    public void StopActionsDisableOrDestroyTheObject()
    {
        using var host = new HeadlessHost();
        var (a, counterA) = MakeBurst(duration: 0.1f, lifetime: 0.05f);
        var (b, _) = MakeBurst(duration: 0.1f, lifetime: 0.05f);
        var (c, counterC) = MakeBurst(duration: 0.1f, lifetime: 0.05f);
        // Each of these actions takes the place of the report, which is why the counters of a and
        // c stay empty although both plays end.
        a.StopAction = ParticleSystemStopAction.Disable;
        b.StopAction = ParticleSystemStopAction.Destroy;
        c.StopAction = ParticleSystemStopAction.None;
        a.Play(); b.Play(); c.Play();
        host.Step(20);
        Assert.False(a.GameObject.ActiveSelf);
        // The variable still holds the reference it was given, so this relies on the engine's own
        // equality, which treats a destroyed object as null.
        Assert.True(b == null);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.False(c.IsPlaying);
        Assert.Empty(counterA.Frames);
        Assert.Empty(counterC.Frames);
    }

    [Fact]
    public void AHiddenSystemHoldsAndResumesWhenShownAgain()
    {
        using var host = new HeadlessHost();
        var (ps, counter) = MakeBurst(duration: 0.5f, lifetime: 0.2f);
        ps.Play();
        host.Step(6);
        ps.GameObject.SetActive(false);
        // Hidden frames must not count towards the 0.5 s duration: 6 frames before and 24 after
        // make the 30 that are needed, and the 100 between them add nothing.
        host.Step(100);
        Assert.Empty(counter.Frames);
        ps.GameObject.SetActive(true);
        host.Step(24);
        Assert.Single(counter.Frames);
    }

    [Theory]
    // particle room set on the clone after cloning, particles emitted, particles kept
    [InlineData(0, 10, 10)]   // left as cloned (20)
    [InlineData(4, 10, 4)]
    [InlineData(50, 30, 30)]
    public void A_clone_of_a_playing_system_starts_empty_with_its_own_room(int maxParticles, int emit, int kept)
    {
        using var host = new HeadlessHost();
        var original = new GameObject("effect").AddComponent<ParticleSystem>();
        original.StartLifetime = 5f;
        original.MaxParticles = 20;
        // Gives the original live particles before it is cloned, so that the clone could wrongly
        // inherit them or share their storage.
        original.Emit(5);
        var clone = EngineObject.Instantiate(original);

        Assert.Equal(0, clone.ParticleCount);
        Assert.True(clone.Positions.IsEmpty);
        // Zero stands for leaving the cloned limit of 20 alone. Raising it to 50 must also make
        // real room, since 30 particles are then emitted and kept.
        if (maxParticles > 0) clone.MaxParticles = maxParticles;
        clone.Emit(emit);
        host.Step();

        Assert.Equal(kept, clone.ParticleCount);
        Assert.Equal(kept, clone.Positions.Length);
        Assert.Equal(5, original.ParticleCount);
    }

    [Fact]
    public void ClonesSimulateOnTheirOwn()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("effect").AddComponent<ParticleSystem>();
        template.StartLifetime = 1f;
        template.Bursts = new[] { new ParticleBurst(0f, 3) };
        var clone = EngineObject.Instantiate(template);
        var templateCounter = template.GameObject.AddComponent<StopCounter>();
        var cloneCounter = clone.GameObject.AddComponent<StopCounter>();
        // Writes into the clone's own array. If cloning shared it, the template's burst would
        // become 8 as well, which the check for 3 below would catch.
        clone.Bursts[0] = new ParticleBurst(0f, 8);
        clone.Play();
        host.Step();
        Assert.Equal(8, clone.ParticleCount);
        Assert.Equal(0, template.ParticleCount);
        Assert.Equal(3, template.Bursts[0].Count);
        template.Play();
        host.Step();
        Assert.Equal(3, template.ParticleCount);
        Assert.Equal(8, clone.ParticleCount);
        // The clone's particles are born in frame 1 and the template's in frame 2; with a 1 s
        // lifetime of 60 steps the reports come in frames 61 and 62.
        host.Step(70);
        Assert.Equal(new[] { 61 }, cloneCounter.Frames);
        Assert.Equal(new[] { 62 }, templateCounter.Frames);
    }

    [Fact]
    public void ParticlesFallFadeAndFollowTheirSpace()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sparks");
        go.Transform.Position = new Vector3(0, 10, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.StartColor = Color.Red;
        ps.GravityModifier = 1f;
        ps.SizeOverLifetime = new LifetimeCurve(1f, 0f);
        ps.ColorOverLifetime = LifetimeGradient.FadeOut;
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.Bursts = new[] { new ParticleBurst(0f, 1) };
        ps.Play();
        host.Step();
        // A particle is not moved in the step that emits it, so it is still exactly at the
        // emitter.
        Assert.Equal(new Vector3(0, 10, 0), ps.Positions[0]);
        host.Step(30); // half a life
        // Free fall over 0.5 s is 0.5 x 9.81 x 0.25, about 1.23 units. The 10 percent margin
        // either way allows for stepwise integration, so Y must lie between about 8.65 and 8.90.
        Assert.InRange(ps.Positions[0].Y, 10f - 9.81f * 0.5f * 0.5f * 0.5f * 1.1f, 10f - 9.81f * 0.5f * 0.5f * 0.5f * 0.9f);
        // The curve falls from 1 to 0, so half-way through life the start size of 2 is scaled to
        // 1. Alpha is halved likewise, while red keeps its value.
        Assert.Equal(1f, ps.Sizes[0], 2);
        Assert.Equal(0.5f, ps.Colors[0].A, 2);
        Assert.Equal(1f, ps.Colors[0].R);

        float before = ps.Positions[0].X;
        go.Transform.Position += new Vector3(5, 0, 0); // local particles move with their object
        host.Step();
        // Positions reports world coordinates even in local simulation space, so the object's
        // shift of 5 must show up in them.
        Assert.Equal(before + 5f, ps.Positions[0].X, 3);
    }

    [Fact]
    public void ConeEmitsAlongTheObjectsForwardAxis()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("muzzle");
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // +Z turned to +X
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 10f;
        // With no radius the particles start at the origin, where the object stands, so a
        // particle's position also gives its direction of flight.
        ps.ShapeRadius = 0f;
        ps.StartSpeed = 10f;
        ps.Bursts = new[] { new ParticleBurst(0f, 40) };
        ps.Play();
        // The first step emits and the second moves; after one step the positions would still be
        // zero and could not be normalised.
        host.Step(2);
        foreach (var p in ps.Positions)
        {
            var d = Vector3.Normalize(p);
            // Half a degree beyond the 10 degree cone allows for rounding; the larger the dot
            // product, the closer the direction is to +X.
            Assert.True(Vector3.Dot(d, Vector3.UnitX) > MathF.Cos(10.5f * MathF.PI / 180f));
        }
    }

    [Fact]
    public void EffectsDoNotDrawFromTheGamesRandomSequence()
    {
        using var host = new HeadlessHost(seed: 99);
        var (ps, _) = MakeBurst(count: 100);
        ps.StartSpeed = new FloatRange(1f, 5f);
        ps.Play();
        host.Step();
        int afterEffect = Rng.Range(0, 1_000_000);
        // A new host with the same seed restarts the sequence. Its first draw equals the one taken
        // after 100 particles with random speeds only if the effect drew nothing from it.
        using var host2 = new HeadlessHost(seed: 99);
        Assert.Equal(afterEffect, Rng.Range(0, 1_000_000));
    }

    [Fact]
    public void BadSettingsNameTheObject()
    {
        using var host = new HeadlessHost();
        var ps = new GameObject("flash").AddComponent<ParticleSystem>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ps.Duration = 0f);
        // The message must hold the object's name, so that a bad value can be traced to one effect
        // in a scene.
        Assert.Contains("flash", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.MaxParticles = 0);
    }
}

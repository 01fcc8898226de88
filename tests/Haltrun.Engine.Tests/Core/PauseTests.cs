/*
 * Runs a headless engine at a fixed frame time, pauses it through host.Runtime.Paused and compares
 * its state before and after the paused frames. Counter tallies engine callbacks and Waits tallies
 * routine resumptions by kind of wait; the second test watches an audio source's play position
 * instead. Both tests step, pause, step, unpause and step again, so that holding and resuming are
 * checked in one run.
 */
using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Core;

/// <summary>A pause holds the game's clock, updates, routines and sound; real-time waits and the pause menu's own code go on.</summary>
public class PauseTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates, LateUpdates, Fixed;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
        protected override void FixedUpdate() => Fixed++;
    }

    private sealed class Waits : Behaviour
    {
        public int Scaled, Real, Frames;
        public IEnumerator ScaledLoop() { while (true) { yield return new WaitForSeconds(0.1f); Scaled++; } }
        public IEnumerator RealLoop() { while (true) { yield return new WaitForSecondsRealtime(0.1f); Real++; } }
        public IEnumerator FrameLoop() { while (true) { yield return null; Frames++; } }
    }

    [Fact]
    public void Paused_frames_hold_scaled_time_updates_and_routines_but_not_real_time()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        Counter counter = null!, menu = null!;
        Waits waits = null!;
        host.Build(() =>
        {
            var go = new GameObject("Game");
            counter = go.AddComponent<Counter>();
            waits = go.AddComponent<Waits>();
            menu = new GameObject("Menu").AddComponent<Counter>();
            // The flag is set on the menu's counter alone, so the game's counter shows the default
            // behaviour under the same pause.
            menu.UpdateWhilePaused = true;
        });
        waits.StartCoroutine(waits.ScaledLoop());
        waits.StartCoroutine(waits.RealLoop());
        waits.StartCoroutine(waits.FrameLoop());
        host.Step(4);
        var before = (counter.Updates, counter.LateUpdates, counter.Fixed, waits.Scaled, waits.Real, waits.Frames, Time: Time.TimeAsDouble);
        int menuBefore = menu.Updates;

        host.Runtime.Paused = true;
        host.Step(20); // a second of real time
        // 20 frames of 0.05 s make 1 s, in which the 0.1 s real-time wait ends 10 times; with
        // those taken off, the tuple must match the one saved before the pause.
        Assert.Equal(before, (counter.Updates, counter.LateUpdates, counter.Fixed, waits.Scaled, waits.Real - 10, waits.Frames, Time.TimeAsDouble));
        Assert.Equal(menuBefore + 20, menu.Updates);
        Assert.Equal(0f, Time.DeltaTime);

        host.Runtime.Paused = false;
        host.Step(4);
        Assert.Equal(before.Updates + 4, counter.Updates);
        // 4 frames of 0.05 s make 0.2 s, or 10 fixed steps of 0.02 s; paused time caught up
        // afterwards would push the count higher.
        Assert.Equal(before.Fixed + 10, counter.Fixed);
        Assert.True(waits.Scaled >= before.Scaled + 1, "scaled waits resume");
    }

    [Fact]
    public void Sound_holds_its_place_while_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.1);
        AudioSource source = null!;
        host.Build(() => source = new GameObject("Speaker").AddComponent<AudioSource>());
        source.Clip = AudioSynth.Silence("one second", 1f);
        source.Play();
        host.Step(3);
        double at = source.TimeAsDouble;
        host.Runtime.Paused = true;
        // Two seconds pass here, twice the clip's length, so a source that ran on would have
        // reached its end.
        host.Step(20);
        Assert.True(source.IsPlaying);
        Assert.Equal(at, source.TimeAsDouble, 6);
        host.Runtime.Paused = false;
        host.Step(2);
        Assert.True(source.TimeAsDouble > at);
    }
}

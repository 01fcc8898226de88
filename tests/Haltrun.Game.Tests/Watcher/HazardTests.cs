/*
 * Runs the level's hazards on a headless host with 0.02 s frames: pendulum, moving walkway, gold,
 * guns and the indicator. Each test creates its objects inside Build, then places them by hand and
 * steps the host, because contacts and movement only take effect in a step. Small helpers make a
 * runner the walkway can carry, a scene with gold and its bank, and a body whose tag decides
 * whether touching the gold pays. Many expected values follow from the number of steps taken so
 * far, so adding a step to a test shifts them.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Watcher;

public class HazardTests
{
    /// <summary>
    /// Compares orientations, so Euler values a full turn apart count as equal.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) => Quat.Angle(a, b);

    /// <summary>
    /// The start is z plus the amplitude and the end z minus it, less 360 when above 180. In the
    /// last row 170 + 30 = 200 becomes -160, while 170 - 30 = 140 stays.
    /// </summary>
    [Theory]
    // starting Euler z, amplitude, expected start z, expected end z
    [InlineData(0f, 90f, 90f, -90f)]
    [InlineData(350f, 90f, 80f, -100f)]   // 440 and 260 each folded once
    [InlineData(170f, 30f, -160f, 140f)]
    public void PendulumEnds_FoldTheSelectedAngleOnce(float z, float amplitude, float startZ, float endZ)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Peudulum p = null!;
        host.Build(() =>
        {
            var go = new GameObject("Pendulum");
            go.Transform.Rotation = Quat.Euler(0f, 0f, z);
            p = go.AddComponent<Peudulum>();
            p.rotateDirection = PeudulumRotateDirection.Z;
            p.angle = amplitude;
        });
        // Read without a step: both ends are already worked out when Build returns, from the
        // rotation and fields set inside it.
        Assert.True(AngleBetween(Quat.Euler(0f, 0f, startZ), p.start) < 0.1f);
        Assert.True(AngleBetween(Quat.Euler(0f, 0f, endZ), p.end) < 0.1f);
    }

    [Fact]
    public void Pendulum_SwingsFromMinusToPlusAngleThroughTheBottom()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Peudulum p = null!;
        host.Build(() =>
        {
            p = HazardFactory.CreatePendulum(new Vector3(0f, 6f, 0f), 4f, PeudulumRotateDirection.Z, angle: 90f, speed: MathF.PI);
        });
        var t = p.Transform;
        Assert.Equal(0f, t.EulerAngles.Z, 3); // untouched until the first step

        host.Step(); // startRot 0.02: at the -90 end
        // Rounded to whole degrees, since the first step has already moved it slightly off the
        // end. An angle of -90 reads as 270 in Euler form.
        Assert.Equal(270f, t.EulerAngles.Z, 0);
        host.Step(24); // a quarter swing: the bottom, not the top
        // DeltaAngle removes the wrap at the bottom, where a reading of 359.9 means -0.1.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, t.EulerAngles.Z), 0);
        host.Step(25); // half the period (pi / speed = 1 s): the +90 end
        Assert.Equal(90f, t.EulerAngles.Z, 1);
        // A hundred steps in all, 2 s or one full period, bring it back to the end where it began.
        host.Step(50);
        Assert.Equal(270f, t.EulerAngles.Z, 1);

        // With the timer at zero, the next step repeats the very first one.
        p.RestTimer();
        Assert.Equal(0f, p.startRot);
        host.Step();
        Assert.Equal(270f, t.EulerAngles.Z, 0);
    }

    /// <summary>
    /// Makes a runner that stays where the test puts it: kinematic and without gravity. Starting
    /// kinematic also lets the tests see the walkway switch that off and back on. The body is
    /// handed out because its velocity and kinematic flag are what they check.
    /// </summary>
    private static CharacterController Rider(Vector3 position, out Rigidbody body)
    {
        var go = new GameObject("Rider") { Layer = Layers.Character };
        go.Transform.Position = position;
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        go.AddComponent<RunnerOutline>();
        var runner = go.AddComponent<CharacterController>();
        runner.moveSystem.rigidbody = rb;
        body = rb;
        return runner;
    }

    [Fact]
    public void Walkway_CarriesARunnerAndLeavesItStillAndKinematic()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        MovingWalk walk = null!;
        CharacterController runner = null!;
        Rigidbody body = null!;
        host.Build(() =>
        {
            // With a yaw of 90 the belt runs along +x, so a speed of 3 must give the rider the
            // velocity (3, 0, 0).
            walk = HazardFactory.CreateMovingWalk(new Vector3(0f, 0f, 10f), 3f, 6f, yaw: 90f, speed: 3f, textureSpeed: 2f);
            runner = Rider(new Vector3(0f, 1f, 0f), out body);
        });
        Assert.Equal(new Vector2(1f, 6f), walk.meshRenderer.Material.TextureScale);
        Assert.Equal(1f, walk.direction.X, 4);

        host.Step();
        Assert.Empty(walk.characters);

        // Setting the position only places the runner; the walkway learns of it in the steps that
        // follow.
        runner.Transform.Position = new Vector3(0f, 1f, 10f);
        host.Step(2);
        Assert.Equal(new[] { runner }, walk.characters.ToArray());
        Assert.False(body.IsKinematic);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.Velocity);

        // Off the belt again, the runner must get back the state Rider gave it, with no speed left
        // over.
        runner.Transform.Position = new Vector3(0f, 1f, 20f);
        host.Step(2);
        Assert.Empty(walk.characters);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Each step adds 0.02 * 2 = 0.04, and 1 + 2 + 2 steps make 0.2. The scroll runs whether or
        // not anyone is on board.
        Assert.Equal(0.02f * 2f * 5f, walk.y, 4); // five steps of texture scroll
        Assert.Equal(new Vector2(0f, walk.y), walk.meshRenderer.Material.TextureOffset);
    }

    [Fact]
    public void Walkway_LetsGoOfARunnerThatDiesOnBoard()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        MovingWalk walk = null!;
        CharacterController dead = null!, alive = null!;
        Rigidbody deadBody = null!, aliveBody = null!;
        host.Build(() =>
        {
            walk = HazardFactory.CreateMovingWalk(new Vector3(0f, 0f, 10f), 4f, 6f, speed: 2f);
            dead = Rider(new Vector3(-1f, 1f, 9f), out deadBody);
            alive = Rider(new Vector3(1f, 1f, 9f), out aliveBody);
        });
        host.Step(2);
        Assert.Equal(2, walk.characters.Count);

        dead.ChageState(CharacterState.Death); // its collider stays on: no leave event comes
        // A single step must be enough for the walkway to see the new state and drop the runner.
        host.Step();
        Assert.Equal(new[] { alive }, walk.characters.ToArray());
        Assert.True(deadBody.IsKinematic);
        Assert.Equal(Vector3.Zero, deadBody.Velocity);
        // Dropping one rider must not disturb the other, who is still carried at full speed.
        Assert.Equal(new Vector3(0f, 0f, 2f), aliveBody.Velocity);
    }

    /// <summary>
    /// The gold is worth 10 and lies at z 10, out of reach of the place where Toucher puts its
    /// bodies.
    /// </summary>
    private static (GoldObject gold, GoldController bank, ParticleController fx) GoldScene(HeadlessHost host)
    {
        GoldObject gold = null!;
        GoldController bank = null!;
        ParticleController fx = null!;
        host.Build(() =>
        {
            bank = new GameObject("Gold").AddComponent<GoldController>();
            fx = EffectsFactory.Create();
            gold = HazardFactory.CreateGold(new Vector3(0f, 1f, 10f), 10);
        });
        return (gold, bank, fx);
    }

    /// <summary>
    /// Searches the whole scene into a new list, so a text counts whatever created it.
    /// </summary>
    private static List<FloatingTextParticleRecycle> FloatingTexts()
    {
        var list = new List<FloatingTextParticleRecycle>();
        EngineObject.FindObjectsByType(list);
        return list;
    }

    /// <summary>
    /// The tag is all that differs between a body that is paid and one that is not; shape, layer
    /// and starting place are the same.
    /// </summary>
    private static GameObject Toucher(string tag)
    {
        var go = new GameObject(tag) { Tag = tag, Layer = Layers.Character };
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    [Fact]
    public void Gold_TouchedByTheRunnerPaysOnceAndDisappears()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var (gold, bank, fx) = GoldScene(host);
        GameObject player = null!;
        host.Build(() => player = Toucher("Player"));
        player.Transform.Position = new Vector3(0f, 1f, 10f);
        host.Step(3);
        Assert.False(gold.GameObject.ActiveSelf);
        Assert.Equal(10, bank.getedGold);
        // Single throws on none or on several, so this also checks that the gold paid only once.
        var text = FloatingTexts().Single();
        Assert.Equal("+10", text.TextMesh.Text);
        Assert.Equal(0f, text.Transform.Position.X, 3);
        Assert.Equal(10f, text.Transform.Position.Z, 3);
        Assert.True(text.Transform.Position.Y >= 1f);

        // Leaves and comes back to the same spot: a second touch must not pay again.
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        host.Step(2);
        player.Transform.Position = new Vector3(0f, 1f, 10f);
        host.Step(2);
        Assert.Equal(10, bank.getedGold);
    }

    [Fact]
    public void Gold_TouchedFirstByARivalDisappearsUnpaid()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var (gold, bank, fx) = GoldScene(host);
        GameObject rival = null!, player = null!;
        host.Build(() =>
        {
            rival = Toucher("Character");
            player = Toucher("Player");
        });
        rival.Transform.Position = new Vector3(0f, 1f, 10f);
        host.Step(2);
        Assert.False(gold.GameObject.ActiveSelf);

        // Placed where it would touch the gold if that were still active, so an unpaid bank shows
        // that the rival used it up.
        player.Transform.Position = new Vector3(0.2f, 1f, 10f);
        host.Step(2);
        Assert.Equal(0, bank.getedGold);
        Assert.Empty(FloatingTexts());
    }

    [Fact]
    public void Guns_OneIsChosenUniformlyPerShot_AndAimsAtThePoint()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        GunParent rack = null!;
        SoundManager sound = null!;
        host.Build(() =>
        {
            sound = SoundFactory.Create(SoundFactory.CreateChants());
            EffectsFactory.Create();
            rack = HazardFactory.CreateGunParent(
                HazardFactory.CreateGun(new Vector3(-5f, 0f, 50f)),
                HazardFactory.CreateGun(new Vector3(0f, 0f, 50f)),
                HazardFactory.CreateGun(new Vector3(5f, 0f, 50f)));
        });
        var fire = sound.soundInfos.Single(i => i.id == "Fire").SoundAudioSource!;
        var target = new Vector3(2f, 1f, 10f);
        var fired = new int[rack.guns.Length];
        const int shots = 600;
        for (int i = 0; i < shots; i++)
        {
            // Clears the aim of earlier shots. Unturned pivots face +z, away from the target at z
            // 10 as the guns stand at z 50, so only a gun aimed by this shot can pass the test
            // below.
            foreach (var g in rack.guns) g.gunPivot.Rotation = Quaternion.Identity;
            // Stopped first, so that a playing source proves this shot started it.
            fire.Stop();
            rack.Shoot(target);
            Assert.True(fire.IsPlaying);
            int aimed = 0;
            for (int k = 0; k < rack.guns.Length; k++)
            {
                var pivot = rack.guns[k].gunPivot;
                // A dot product of 0.9999 allows an error of about 0.8 degrees.
                if (Vector3.Dot(Vector3.Normalize(target - pivot.Position), pivot.Forward) < 0.9999f) continue;
                aimed++;
                fired[k]++;
                // The muzzle effect hangs from the pivot that fired.
                Assert.Contains(pivot.GetComponentsInChildrenList<ParticlesRecycle>(), r => r.IsPlaying);
            }
            Assert.Equal(1, aimed);
        }
        // Each of three guns expects 200 of 600 shots with a standard deviation of about 11.5. The
        // limits lie more than four deviations away, so a uniform choice very rarely fails here.
        Assert.All(fired, n => Assert.InRange(n, 150, 250));
    }

    [Fact]
    public void Indicator_FacesTheCameraEveryFrame_OffFreezesTheArrowOnly()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Indicator marker = null!;
        Transform cam = null!;
        host.Build(() =>
        {
            var camGo = new GameObject("Camera") { Tag = Tags.MainCamera };
            camGo.AddComponent<Camera>();
            cam = camGo.Transform;
            cam.Position = new Vector3(0f, 10f, -10f);
            var go = new GameObject("Indicator");
            go.Transform.Position = new Vector3(0f, 2f, 0f);
            marker = go.AddComponent<Indicator>();
            marker.arrow = go.AddComponent<Animator>();
        });
        marker.Initialize();
        host.Step();
        Assert.True(Vector3.Dot(marker.Transform.Forward, Vector3.Normalize(cam.Position - marker.Transform.Position)) > 0.9999f);

        // Level with the marker and straight along +x from it, so the direction expected below is
        // simply UnitX.
        cam.Position = new Vector3(10f, 2f, 0f);
        marker.Off();
        host.Step();
        // Off stops the arrow's animator only: the object stays active and must still have turned
        // to the moved camera.
        Assert.False(marker.arrow.Enabled);
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.True(Vector3.Dot(marker.Transform.Forward, Vector3.UnitX) > 0.9999f);
    }
}

internal static class ComponentListExtensions
{
    /// <summary>
    /// Returns the filled list as a value, so that a search can stand inside an assertion.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Transform t) where T : class
    {
        var list = new List<T>();
        t.GetComponentsInChildren(list);
        return list;
    }
}

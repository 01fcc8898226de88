/*
 * Checks what the player adds to a runner: reporting Clear or Fail to the level, moving the
 * camera, and wearing the saved skin. Build sets up a floor, a player and, if asked, a save record
 * and a camera rig, then wires callbacks that log into Level. The order of effects matters most,
 * and since death and finish run to their end inside one call, the tests replace Fail or Clear and
 * take readings from within it. Comparing those readings with the state after the call shows what
 * happens on either side of the callback.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game.Tests.Runners;

public class PlayerTests
{
    /// <summary>A save keeper that only holds a record: no file, no scene load.</summary>
    private sealed class SavedSkin : SaveManager
    {
        /// <summary>
        /// Does not call base.Awake; it only registers the instance, so the record has to be
        /// assigned by hand after AddComponent.
        /// </summary>
        protected override void Awake() => SetInstance();
    }

    private sealed class Level
    {
        public PlayerController player = null!;
        public CameraController camera = null!;
        public readonly List<string> events = new();
        public int shots;
    }

    private static Level Build(HeadlessHost host, bool withCamera = true, string? savedSkin = null)
    {
        var level = new Level();
        host.Build(() =>
        {
            RunnerFixture.Floor();
            // The save is created ahead of the player so that the record is there when the player
            // looks for its skin.
            if (savedSkin is not null)
                new GameObject("Save").AddComponent<SavedSkin>().playerData = new SaveManager.PlayerData(1, 0, savedSkin, new Dictionary<string, bool>(), 300);
            level.player = RunnerFactory.CreatePlayer(Vector3.Zero, Quaternion.Identity);
            // Without a rig, level.camera stays null despite its declared type, so tests that pass
            // false must not read it.
            if (withCamera) level.camera = RunnerFactory.CreateCameraRig(level.player.Transform);
        });
        host.Step();
        level.player.Initialize(() => level.events.Add("Clear"), () => level.events.Add("Fail"), _ => level.shots++, () => { });
        return level;
    }

    [Fact]
    public void Death_fails_the_level_after_the_camera_move_and_before_the_body_stops()
    {
        using var host = new HeadlessHost();
        var level = Build(host);
        var p = level.player;
        p.moveSystem.direction = new Vector2(0, 1);
        p.Move();
        host.Step(3);
        bool movingAtFail = false, agentAtFail = false, colliderAtFail = false, cameraAtFail = false;
        // Replaces the handler given to Initialize, so it has to log the event itself for the
        // check on level.events.
        p.Fail = () =>
        {
            level.events.Add("Fail");
            movingAtFail = p.IsMoving;
            agentAtFail = p.navMeshAgent.Enabled;
            colliderAtFail = p.GetComponent<Collider>()!.Enabled;
            cameraAtFail = level.camera.animator.IsTriggerSet(CameraController.DeathMove);
        };
        p.Detect(Vector3.UnitZ);
        // No step has run since Detect, so Fail is raised inside that call and does not wait for
        // the death animation.
        Assert.Equal(new[] { "Fail" }, level.events);
        Assert.True(movingAtFail && agentAtFail && colliderAtFail, "the death had started before Fail");
        Assert.True(cameraAtFail);
        // Moving was still true within Fail and is false now, which places the stop after the
        // callback.
        Assert.False(p.IsMoving);
        Assert.False(p.indicator.arrow.Enabled);
    }

    [Fact]
    public void Finish_clears_after_stopping_and_before_the_camera_move()
    {
        using var host = new HeadlessHost();
        var level = Build(host);
        var p = level.player;
        p.moveSystem.direction = new Vector2(0, 1);
        p.Move();
        host.Step(3);
        // cameraAtClear starts as true, the failing value, so the check below cannot pass unless
        // the callback ran and overwrote it.
        bool stoppedAtClear = false, cameraAtClear = true, lightAtClear = false;
        p.Clear = () =>
        {
            level.events.Add("Clear");
            stoppedAtClear = !p.IsMoving && p.navMeshAgent.Velocity == Vector3.Zero && !p.GetComponent<Collider>()!.Enabled;
            cameraAtClear = level.camera.animator.IsTriggerSet(CameraController.GoalInMove);
            lightAtClear = p.pointLight.ActiveSelf;
        };
        p.ChageState(CharacterState.GoalIn);
        Assert.Equal(new[] { "Clear" }, level.events);
        Assert.True(stoppedAtClear);
        Assert.True(lightAtClear);
        // Not set during Clear but set after the call: the camera move is triggered only once the
        // level has been told.
        Assert.False(cameraAtClear);
        Assert.True(level.camera.animator.IsTriggerSet(CameraController.GoalInMove));
        Assert.True(p.animator.IsTriggerSet(RunnerAnimator.GoalIn));
    }

    [Fact]
    public void A_level_without_a_camera_rig_still_fails_on_death()
    {
        using var host = new HeadlessHost();
        var level = Build(host, withCamera: false);
        level.player.ChageState(CharacterState.Move);
        level.player.Detect(Vector3.Zero);
        // The missing rig must not cut the death short, or the level would never learn that it
        // failed.
        Assert.Equal(new[] { "Fail" }, level.events);
        Assert.Equal(CharacterState.Death, level.player.state.Value);
    }

    [Fact]
    public void The_camera_rig_swings_in_front_of_the_runner_on_the_finish()
    {
        using var host = new HeadlessHost();
        var level = Build(host);
        var cam = Camera.Main!;
        // The runner faces +Z, so a smaller Z puts the camera behind it and a larger one, after
        // the swing, in front.
        Assert.True(cam.Transform.Position.Z < level.player.Transform.Position.Z);
        level.player.ChageState(CharacterState.GoalIn);
        host.StepSeconds(3);
        Assert.True(cam.Transform.Position.Z > level.player.Transform.Position.Z);
        // A positive dot product means that the camera looks towards the runner; being in front of
        // it would not be enough.
        Assert.True(Vector3.Dot(cam.Transform.Forward, level.player.Transform.Position - cam.Transform.Position) > 0);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("0")]
    public void The_saved_skin_is_the_only_outfit_shown(string saved)
    {
        using var host = new HeadlessHost();
        var level = Build(host, savedSkin: saved);
        foreach (var info in level.player.skinController.skins)
        {
            bool shown = info.skinName == saved;
            Assert.All(info.skinSet.skinComponents, part => Assert.Equal(shown, part.ActiveSelf));
        }
    }

    [Fact]
    public void Equip_matches_names_exactly_and_shows_every_match()
    {
        using var host = new HeadlessHost();
        SkinController skins = null!;
        host.Build(() =>
        {
            skins = new GameObject("Model").AddComponent<SkinController>();
            // Two equal names and one differing only in case test both rules at once: "a" must
            // show the first and third sets but not "A".
            skins.skins = new[] { "a", "A", "a" }.Select(n =>
            {
                var set = new GameObject("Set" + n).AddComponent<SkinSet>();
                set.skinComponents = new[] { new GameObject("Part" + n) };
                return new SkinController.SkinInfo(n, set);
            }).ToArray();
        });
        bool[] Shown() => skins.skins.Select(s => s.skinSet.skinComponents[0].ActiveSelf).ToArray();

        skins.EquipSkin("a");
        Assert.Equal(new[] { true, false, true }, Shown());
        skins.EquipSkin("missing");
        // An unknown name hides the lot; there is no fallback to the previous or a default outfit.
        Assert.Equal(new[] { false, false, false }, Shown());
        skins.Initialize();
        // Initialize shows all the sets, even after they were hidden, so a single outfit needs an
        // EquipSkin call after it.
        Assert.Equal(new[] { true, true, true }, Shown());
    }
}

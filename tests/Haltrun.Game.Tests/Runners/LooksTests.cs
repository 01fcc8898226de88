/*
 * Checks a runner's appearance: the blink cycle, the parts that the factory gives players, rivals
 * and previews, and the swapping of hair copies. The blink tests build a preview through Face, set
 * the controller's options before the first step, and then watch blinkProgress frame by frame.
 * Progress runs from 100 for closed down to about 0 for open, and the ProceduralRig receives it as
 * a closure between 1 and 0.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game.Tests.Runners;

public class LooksTests
{
    /// <summary>
    /// The options are written after Build but before any step, so callers see their effect, such
    /// as the random draw, only once they have stepped the host.
    /// </summary>
    private static (BlinkController blink, ProceduralRig rig) Face(HeadlessHost host, bool random, bool multi = false)
    {
        SkinController preview = null!;
        host.Build(() => preview = RunnerFactory.CreatePreview(Vector3.Zero, Quaternion.Identity));
        var blink = preview.GetComponentInChildren<BlinkController>()!;
        blink.randomValues = random;
        blink.multiBlinking = multi;
        return (blink, preview.GetComponentInParent<ProceduralRig>()!);
    }

    /// <summary>Times (game seconds) at which a blink began, over <paramref name="seconds"/>.</summary>
    private static List<double> BlinkStarts(HeadlessHost host, BlinkController blink, double seconds)
    {
        var starts = new List<double>();
        // Starting from the current progress keeps an eye that is already closed from being
        // counted. Only a change to 100 is a start, so several frames at 100 give one entry.
        float last = blink.blinkProgress;
        int frames = (int)(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // the routine sets 100 after the frame's update; the next update starts the wave
            if (blink.blinkProgress == 100f && last != 100f && blink.blink) starts.Add(host.Runtime.Clock.Time);
            last = blink.blinkProgress;
        }
        return starts;
    }

    [Fact]
    public void Random_values_keep_the_authored_first_wait_and_draw_the_later_ones()
    {
        using var host = new HeadlessHost();
        var (blink, _) = Face(host, random: true);
        host.Step();
        Assert.InRange(blink.frequency, 1.5f, 2f);
        Assert.InRange(blink.speed, 10f, 13f);
        // 2 is the authored wait, so any other value proves that a random one was drawn.
        Assert.NotEqual(2f, blink.frequency);

        var starts = BlinkStarts(host, blink, 8);
        // The first blink comes at 2 s and later gaps are at most 2 s, so even the slowest draw
        // gives starts near 2, 4 and 6 within the 8 s.
        Assert.True(starts.Count >= 3);
        Assert.Equal(2.0, starts[0], 1);
        // Each gap is compared with the single frequency read at the end, so the value must be
        // drawn once and not again for each blink.
        for (int i = 1; i < starts.Count; i++)
            Assert.Equal(blink.frequency, starts[i] - starts[i - 1], 1);
    }

    [Fact]
    public void A_blink_closes_the_eyelids_and_opens_them_at_the_waves_trough()
    {
        using var host = new HeadlessHost();
        var (blink, rig) = Face(host, random: false);
        blink.speed = 10f;
        Assert.True(host.StepUntil(() => blink.blinkProgress == 100f, 200));
        // Progress becomes 100 after the frame's update, so the rig gets its first closure from
        // this extra step.
        host.Step();
        int frames = 0;
        // Progress 1 stands for a closure of 0.01, which counts as open here; the frame cap ends
        // the loop if the wave never gets that low.
        while (blink.blinkProgress > 1f && frames < 120)
        {
            Assert.Equal(blink.blinkProgress / 100f, rig.EyelidClosure, 4);
            host.Step();
            frames++;
        }
        // at most one wave (2 pi / speed) from closing to open
        Assert.InRange(frames * host.FrameTime, 0, MathF.Tau / 10f + host.FrameTime);
        Assert.True(rig.EyelidClosure <= 0.01f);
        // In single mode the flag drops once the wave reaches its trough, so one blink is one
        // closing and opening.
        Assert.False(blink.blink);
    }

    [Fact]
    public void A_multiple_blink_follows_the_wave_for_two_seconds()
    {
        using var host = new HeadlessHost();
        var (blink, _) = Face(host, random: false, multi: true);
        // Waits on the flag and not on progress, because in this mode progress goes up and down
        // repeatedly while the flag stays set for the whole run.
        Assert.True(host.StepUntil(() => blink.blink, 200));
        double began = host.Runtime.Clock.Time;
        Assert.True(host.StepUntil(() => !blink.blink, 400));
        // One decimal of precision absorbs the frames by which the flag can be noticed late.
        Assert.Equal(BlinkController.MultiBlinkSeconds, host.Runtime.Clock.Time - began, 1);
    }

    [Fact]
    public void Player_and_rivals_are_complete_runners()
    {
        using var host = new HeadlessHost();
        PlayerController player = null!;
        CharacterController rival = null!;
        SkinController preview = null!;
        host.Build(() =>
        {
            player = RunnerFactory.CreatePlayer(Vector3.Zero, Quaternion.Identity);
            rival = RunnerFactory.CreateRival<CharacterController>(new Vector3(2, 0, 0), Quaternion.Identity, new RunnerOptions { skin = "2" });
            preview = RunnerFactory.CreatePreview(new Vector3(5, 0, 0), Quaternion.Identity);
        });
        Assert.Equal(Tags.Player, player.Tag);
        Assert.Equal("Character", rival.Tag);
        // Going through the base type holds the player and the rival to the same list of parts.
        foreach (CharacterComponent r in new CharacterComponent[] { player, rival })
        {
            Assert.IsType<CapsuleCollider>(r.GetComponent<Collider>());
            Assert.True(r.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.NotNull(r.GetComponent<NavMeshAgent>());
            Assert.NotNull(r.GetComponent<CharacterDeath>());
            Assert.NotNull(r.GetComponentInChildren<BlinkController>());
            Assert.True(RunnerFixture.Ragdoll(r).TrueForAll(b => b.IsKinematic && b.GameObject.Layer == Layers.Ragdoll));
            Assert.True(r.GetComponent<Animator>()!.HasParameter(RunnerAnimator.StopAnimation));
        }
        var rivalSkins = rival.GetComponentInChildren<SkinController>()!;
        Assert.True(rivalSkins.skins.Length >= 6);
        // Sequence equality checks the order as well as the names, so adding or moving an entry in
        // RunnerSkins.All must be matched by the factory.
        Assert.Equal(RunnerSkins.All.Select(s => s.Name), rivalSkins.skins.Select(s => s.skinName));
        Assert.All(rivalSkins.skins, s => Assert.Equal(s.skinName == "2", s.skinSet.skinComponents[0].ActiveSelf));
        // The preview is for show only: neither it nor any parent carries a Rigidbody.
        Assert.Null(preview.GetComponentInParent<Rigidbody>());
        Assert.False(player.pointLight.ActiveSelf);
    }

    [Fact]
    public void Hair_swaps_replace_the_worn_copy()
    {
        using var host = new HeadlessHost();
        HairController hair = null!;
        host.Build(() =>
        {
            var go = new GameObject("Runner");
            var head = new GameObject("Head");
            head.Transform.SetParent(go.Transform, false);
            var template = new GameObject("Hair");
            // The template is inactive, so ChangeHair has to switch its copy on and leave the
            // template off, as the last two checks require.
            template.SetActive(false);
            hair = go.AddComponent<HairController>();
            hair.head = head.Transform;
            hair.hair = template;
            hair.face = template;
        });
        hair.ChangeHair();
        var first = hair.WornHair!;
        hair.ChangeHair();
        host.Step();
        // The variable still refers to the first copy. The comparison holds because a destroyed
        // engine object equals null through its == operator, which Assert.Null, testing the bare
        // reference, would not notice.
        Assert.True(first == null);
        Assert.Equal(1, hair.head.ChildCount);
        Assert.True(hair.WornHair!.ActiveSelf);
        Assert.False(hair.hair.ActiveSelf);
    }
}

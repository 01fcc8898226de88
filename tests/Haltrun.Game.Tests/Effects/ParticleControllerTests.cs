/*
 * Checks the pooled effects that ParticleController plays: rising texts, growing texts and
 * particle bursts. Each test opens its own HeadlessHost, builds a camera and a controller, plays
 * effects by identifier and, where an effect has to move or end, steps the host. Results are read
 * from the factory pool of an entry, which holds the idle objects, and from the children of the
 * transform the copies are created under: the camera for gold texts, particleParent for the grow
 * text. The counts asserted here follow from batches of five, created when a request finds the
 * pool empty.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Effects;

public class ParticleControllerTests
{
    /// <summary>
    /// The 30 degree tilt matters to the test that compares a text's rotation with the camera's: an
    /// unrotated text would give a dot product of about 0.966 (the cosine of 15 degrees) and miss
    /// the 0.9999 limit.
    /// </summary>
    private static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        go.Transform.Position = new Vector3(0f, 8f, -10f);
        go.Transform.Rotation = Quat.Euler(30f, 0f, 0f);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The camera is built before EffectsFactory.Create runs. The local variable is needed because
    /// a lambda cannot capture an out parameter.
    /// </summary>
    private static ParticleController BuildLevelEffects(HeadlessHost host, out Camera camera)
    {
        Camera cam = null!;
        host.Build(() => cam = BuildCamera());
        camera = cam;
        return EffectsFactory.Create();
    }

    /// <summary>
    /// Counts the objects waiting in the pool of the first entry with this identifier, looking at
    /// rising texts before particles. An identifier in neither list throws, so a misspelt one
    /// cannot pass for an empty pool. Grow texts are not searched.
    /// </summary>
    private static int IdleOf(ParticleController c, string id)
    {
        foreach (var f in c.floatParticles) if (f.Id == id) return f.factory.pool.Count;
        foreach (var p in c.particles) if (p.Id == id) return p.factory.pool.Count;
        throw new ArgumentException(id);
    }

    /// <summary>
    /// The first Exists call has to come before Instance is read, because that read is what makes
    /// the controller known.
    /// </summary>
    [Fact]
    public void The_controller_is_found_by_its_first_access_not_registered_on_creation()
    {
        using var host = new HeadlessHost();
        BuildLevelEffects(host, out _);

        Assert.False(ParticleController.Exists());
        Assert.NotNull(ParticleController.Instance);
        Assert.True(ParticleController.Exists());
    }

    [Fact]
    public void First_gold_text_creates_a_batch_of_five_and_six_in_one_span_create_five_more()
    {
        using var host = new HeadlessHost();
        var controller = BuildLevelEffects(host, out var camera);
        var texts = camera.Transform;
        Assert.Equal(0, texts.ChildCount);

        ParticleController.Instance.FloatingTextParticlePlay("GetGold", new Vector3(1f, 0f, 5f), "+3");

        // One batch of five is created under the camera and one text is taken from it, which
        // leaves four idle.
        Assert.Equal(5, texts.ChildCount);
        Assert.Equal(4, IdleOf(controller, "GetGold"));
        var first = texts.GetChild(4).GetComponent<FloatingTextParticleRecycle>()!; // the last one created
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal("+3", first.TextMesh.Text);
        for (int i = 0; i < 4; i++) Assert.False(texts.GetChild(i).GameObject.ActiveSelf);

        // Four of these five requests use up the idle texts. The fifth finds the pool empty,
        // creates five more and takes one, so ten exist, six are showing and four are idle.
        for (int i = 0; i < 5; i++) controller.FloatingTextParticlePlay("GetGold", new Vector3(i, 0f, 5f), "+1");

        Assert.Equal(10, texts.ChildCount);
        Assert.Equal(4, IdleOf(controller, "GetGold"));

        // Each text hands itself back when its fade is over; the pool never shrinks.
        host.StepSeconds(first.time + 0.05);
        Assert.Equal(10, IdleOf(controller, "GetGold"));
        Assert.Equal(10, texts.ChildCount);
    }

    [Fact]
    public void A_rising_text_faces_the_camera_and_rises_and_fades_from_its_own_start()
    {
        using var host = new HeadlessHost();
        var controller = BuildLevelEffects(host, out var camera);
        var pos = new Vector3(2f, 0f, 6f);
        // The lift is read from the entry instead of being written as a number, so retuning the
        // effect does not break the test.
        float lift = controller.floatParticles[0].floatingTextY;

        controller.FloatingTextParticlePlay("GetGold", pos, "+5");
        var text = camera.Transform.GetChild(4).GetComponent<FloatingTextParticleRecycle>()!;

        Assert.Equal(pos.Y + lift, text.Transform.Position.Y, 4);
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, text.Transform.Rotation) > 0.9999f);

        host.StepSeconds(text.time / 2);
        // Halfway through, the label must have left its start by at least 0.01 and not be above
        // UptoY. The upper alpha limit of 0.999 fails a text that rises without fading.
        Assert.InRange(text.TextMesh.Transform.Position.Y, pos.Y + lift + 0.01f, pos.Y + lift + text.UptoY);
        Assert.InRange(text.TextMesh.Alpha, 0.01f, 0.999f);

        // The extra 0.05 seconds carry the clock past the end of the fade, so rounding in the
        // frame times cannot leave the text active.
        host.StepSeconds(text.time / 2 + 0.05);
        Assert.False(text.GameObject.ActiveSelf);

        // A replay starts again from the remembered local position and colour.
        controller.FloatingTextParticlePlay("GetGold", pos, "+6");
        Assert.Same(text, camera.Transform.GetChild(4).GetComponent<FloatingTextParticleRecycle>());
        // Child 4 is active again although four unused texts were idle too, so the object returned
        // last is the one taken next. That is why the checks below see a text that has already
        // risen and faded once.
        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal(EffectsFactory.GoldColor, text.TextMesh.Color);
        Assert.Equal(pos.Y + lift, text.TextMesh.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_rising_text_keeps_its_offset_to_a_camera_moving_up_the_field()
    {
        using var host = new HeadlessHost();
        var controller = BuildLevelEffects(host, out var camera);
        controller.FloatingTextParticlePlay("GetGold", new Vector3(0f, 0f, 5f), "+1");
        var label = camera.Transform.GetChild(4).GetComponent<FloatingTextParticleRecycle>()!.TextMesh.Transform;
        float offsetZ = label.Position.Z - camera.Transform.Position.Z;

        // The camera travels 20 times 0.1, two units in all. A label that kept its world position
        // would end two units off, far outside the three decimals compared below. The host steps
        // after each move so that the rising motion runs against the shifted camera.
        for (int i = 0; i < 20; i++)
        {
            camera.Transform.Position += new Vector3(0f, 0f, 0.1f);
            host.Step();
        }

        Assert.Equal(offsetZ, label.Position.Z - camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void Two_entries_with_one_identifier_both_play()
    {
        using var host = new HeadlessHost();
        ParticleController controller = null!;
        host.Build(() =>
        {
            BuildCamera();
            var template = EffectsFactory.Create().floatParticles[0].floatingTextParticle;
            controller = new GameObject("Second").AddComponent<ParticleController>();
            // The two matching entries stand first and last with a different one between them. A
            // search that ended at the first match would leave the last pool empty.
            controller.floatParticles = new[]
            {
                new ParticleController.FloatingParticles { Id = "Hit", floatingTextParticle = template, floatingTextY = 0f },
                new ParticleController.FloatingParticles { Id = "Other", floatingTextParticle = template, floatingTextY = 0f },
                new ParticleController.FloatingParticles { Id = "Hit", floatingTextParticle = template, floatingTextY = 2f },
            };
        });

        controller.FloatingTextParticlePlay("Hit", Vector3.Zero, "x");

        Assert.Equal(4, controller.floatParticles[0].factory.pool.Count);
        // The entry that was not asked for has no objects at all, since a pool is filled by its
        // first request and not when the controller is set up.
        Assert.Empty(controller.floatParticles[1].factory.pool);
        Assert.Equal(4, controller.floatParticles[2].factory.pool.Count);
    }

    [Fact]
    public void A_particle_effect_plays_where_asked_and_returns_to_its_pool_when_it_stops()
    {
        using var host = new HeadlessHost();
        var controller = BuildLevelEffects(host, out _);

        var death = controller.PlayParticle("Death", new Vector3(3f, 1f, 4f), null)!;

        Assert.True(death.IsPlaying);
        Assert.True(death.ParticleSystem.IsPlaying);
        Assert.Equal(new Vector3(3f, 1f, 4f), death.Transform.Position);
        Assert.Equal(4, IdleOf(controller, "Death"));

        var goal = controller.PlayParticle("GoalIn", new Vector3(0f, 0f, 100f), null)!;
        // The goal effect was asked for at height 0 and stands at 1, while the death effect above
        // stayed at the height it was given.
        Assert.Equal(new Vector3(0f, 1f, 100f), goal.Transform.Position); // raised by its plusY

        // The result is asserted, so an effect still playing when the wait runs out fails here and
        // not in the pool count below.
        Assert.True(host.StepUntil(() => !death.IsPlaying, 300));
        Assert.False(death.GameObject.ActiveSelf);
        Assert.Equal(5, IdleOf(controller, "Death"));
    }

    [Fact]
    public void Unknown_identifiers_play_nothing()
    {
        using var host = new HeadlessHost();
        var controller = BuildLevelEffects(host, out var camera);

        Assert.Null(controller.PlayParticle("Nope", Vector3.Zero, null));
        controller.FloatingTextParticlePlay("Nope", Vector3.Zero, "+1");
        controller.ScaleTextParticlePlay("Nope", Vector3.Zero);

        // A failed lookup throws nothing and also creates no batch: there are no texts under the
        // camera and no objects in the particle pools.
        Assert.Equal(0, camera.Transform.ChildCount);
        Assert.All(controller.particles, p => Assert.Empty(p.factory.pool));
    }

    [Fact]
    public void A_muzzle_flash_stays_under_its_pivot_and_moves_to_the_next_pivot_that_asks()
    {
        using var host = new HeadlessHost();
        var controller = BuildLevelEffects(host, out _);
        Transform pivotA = null!, pivotB = null!;
        host.Build(() =>
        {
            pivotA = new GameObject("Gun A Pivot").Transform;
            pivotA.Position = new Vector3(-4f, 2f, 120f);
            pivotA.Rotation = Quat.Euler(0f, 150f, 0f);
            pivotB = new GameObject("Gun B Pivot").Transform;
            pivotB.Position = new Vector3(4f, 2f, 120f);
        });
        // One object in the pool, so the same flash serves both guns.
        controller.particles[2].factory.DefaultPoolSize = 1;

        // The position (9, 9, 9) is a decoy. With a pivot given, the flash sits at the pivot's
        // origin and the requested position has no effect.
        var flash = controller.PlayParticle("Gun_Shoot", new Vector3(9f, 9f, 9f), pivotA)!;
        Assert.Same(pivotA, flash.Transform.Parent);
        Assert.Equal(Vector3.Zero, flash.Transform.LocalPosition);
        // The pivot is turned by 150 degrees, yet the flash's world rotation equals the prefab's
        // local rotation, so the pivot's turn is not passed on.
        Assert.True(Quaternion.Dot(controller.particles[2].particlePrefab.Transform.LocalRotation, flash.Transform.Rotation) > 0.9999f);

        Assert.True(host.StepUntil(() => !flash.IsPlaying, 120));
        // Going back to the pool deactivates the flash but leaves it under its last pivot; the
        // parent changes when the next request is served.
        Assert.Same(pivotA, flash.Transform.Parent);
        Assert.False(flash.GameObject.ActiveSelf);

        var again = controller.PlayParticle("Gun_Shoot", Vector3.Zero, pivotB)!;
        Assert.Same(flash, again);
        Assert.Same(pivotB, again.Transform.Parent);
        Assert.Equal(pivotB.Position, again.Transform.Position);
    }

    [Fact]
    public void A_pool_size_of_zero_fails_with_a_message_naming_the_effect()
    {
        using var host = new HeadlessHost();
        var controller = BuildLevelEffects(host, out _);
        // The size has to be set before the first play, because the batch is created at that
        // moment. Entry 1 is the one played as "Death".
        controller.particles[1].factory.DefaultPoolSize = 0;

        var e = Assert.Throws<InvalidOperationException>(() => controller.PlayParticle("Death", Vector3.Zero, null));
        // The message carries the name "Death Burst", which is more than the identifier passed in,
        // so the text of the request alone could not satisfy this check.
        Assert.Contains("Death Burst", e.Message);
    }

    [Fact]
    public void A_grow_text_grows_then_fades_then_returns()
    {
        using var host = new HeadlessHost();
        ParticleController controller = null!;
        ScaleTextParticleRecycle template = null!;
        host.Build(() =>
        {
            BuildCamera();
            var go = new GameObject("Combo");
            go.SetActive(false);
            // The start scale of 0.5 differs from both 1 and the target of 2, so the checks can
            // tell a reset to the template's scale from a reset to the default.
            go.Transform.LocalScale = new Vector3(0.5f);
            new GameObject("Text").Transform.SetParent(go.Transform, false);
            go.Transform.GetChild(0).GameObject.AddComponent<WorldText>().Text = "COMBO";
            template = go.AddComponent<ScaleTextParticleRecycle>();
            template.scaleDuration = 0.2f;
            template.fadeDuration = 0.3f;
            template.scale = 2f;
            controller = new GameObject("Effects").AddComponent<ParticleController>();
            controller.particleParent = new GameObject("Pool").Transform;
            controller.scaleParticles = new[] { new ParticleController.ScaleParticles { Id = "Combo", scaleTextParticle = template, plusY = 1f } };
        });

        controller.ScaleTextParticlePlay("Combo", new Vector3(0f, 0f, 3f));
        // The object handed out first is the last of the five created, hence index 4.
        var obj = (ScaleTextParticleRecycle)controller.particleParent!.GetChild(4).GetComponent<ScaleTextParticleRecycle>()!;
        Assert.Equal(new Vector3(0.5f), obj.Transform.LocalScale);
        Assert.Equal(1f, obj.TextMesh.Alpha);
        Assert.Equal(1f, obj.Transform.Position.Y, 4);

        // Growing takes 0.2 seconds and fading 0.3. At 0.2 the scale has reached 2 while alpha is
        // still 1, which shows that the phases run one after the other. The next 0.32 seconds pass
        // the end at 0.5.
        host.StepSeconds(0.2);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 3);
        Assert.Equal(1f, obj.TextMesh.Alpha, 3);
        host.StepSeconds(0.32);
        Assert.False(obj.GameObject.ActiveSelf);
        Assert.Equal(5, controller.scaleParticles[0].factory.pool.Count);

        // The object finished at scale 2 and faded out, so the replay has to restore both values
        // before it shows.
        controller.ScaleTextParticlePlay("Combo", Vector3.Zero);
        Assert.Equal(new Vector3(0.5f), obj.Transform.LocalScale);
        Assert.Equal(1f, obj.TextMesh.Alpha);
    }
}

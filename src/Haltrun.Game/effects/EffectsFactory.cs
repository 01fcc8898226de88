/*
 * Assembles the object tree behind the level's effects and returns the ParticleController that
 * holds it. Create makes one parent for the templates and another for pooled objects, then fills
 * the controller's two arrays by calling one builder method per effect. The three particle
 * builders start from Template, which makes the inactive object and its recycle component, and
 * then set only their own look. GoldText builds its object itself, because it animates a text
 * instead of particles.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Builds the level's effect pool with its four effects, all made in code: a confetti burst
/// ("GoalIn"), a red burst ("Death"), a muzzle flash ("Gun_Shoot") and a rising gold "+N"
/// ("GetGold"). Call it after the main camera exists (the rising texts hang under it).
/// </summary>
public static class EffectsFactory
{
    public static readonly Color GoldColor = Color.Html("#ffd23f");

    public static ParticleController Create(Transform? parent = null)
    {
        using (EngineRuntime.Current.BeginBuild())
        {
            var root = new GameObject("Effects");
            if (parent is not null) root.Transform.SetParent(parent, false);

            // Templates are kept inactive: only their clones ever play.
            var templates = new GameObject("Effect Templates");
            // The builders below hang their templates here, so this parent has to exist before the
            // controller's arrays are filled.
            templates.Transform.SetParent(root.Transform, false);
            var pooled = new GameObject("Pooled Effects");
            pooled.Transform.SetParent(root.Transform, false);

            var controller = new GameObject("ParticleController").AddComponent<ParticleController>();
            controller.Transform.SetParent(root.Transform, false);
            // Pooled objects get a parent of their own, which keeps them apart from the templates
            // they are copied from.
            controller.particleParent = pooled.Transform;
            controller.particles = new[]
            {
                new ParticleController.Particles { Id = "GoalIn", particlePrefab = Confetti(templates.Transform), plusY = 1f, poolSize = 2 },
                new ParticleController.Particles { Id = "Death", particlePrefab = RedBurst(templates.Transform), plusY = 0f, poolSize = 5 },
                new ParticleController.Particles { Id = "Gun_Shoot", particlePrefab = MuzzleFlash(templates.Transform), plusY = 0f, poolSize = 3 },
            };
            controller.floatParticles = new[]
            {
                new ParticleController.FloatingParticles { Id = "GetGold", floatingTextParticle = GoldText(templates.Transform), floatingTextY = 1f },
            };
            return controller;
        }
    }

    private static ParticlesRecycle Confetti(Transform templates)
    {
        // Template returns the particle system to configure and hands out the recycle component on
        // the same object, which is what the controller takes as prefab.
        var ps = Template(templates, "GoalIn Confetti", out var recycle);
        ps.Duration = 0.6f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.4f;
        // Both bursts are alive together: the second comes at 0.25 s, while the shortest lifetime
        // is 1.4 s. MaxParticles must therefore cover 70 + 40 = 110, and 128 does. The second
        // burst also has to start within the 0.6 s Duration.
        ps.Bursts = new[] { new ParticleBurst(0f, 70), new ParticleBurst(0.25f, 40) };
        ps.StartSpeed = new FloatRange(5f, 10f);
        ps.StartLifetime = new FloatRange(1.4f, 2.2f);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.StartColor = new ColorRange(Color.Html("#f5518f"), Color.Html("#3fd0ff"));
        ps.GravityModifier = 0.6f;
        ps.Drag = 1.2f;
        ps.ColorOverLifetime = LifetimeGradient.FadeOut;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.MaxParticles = 128;
        return recycle;
    }

    private static ParticlesRecycle RedBurst(Transform templates)
    {
        var ps = Template(templates, "Death Burst", out var recycle);
        ps.Duration = 0.2f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.15f;
        // A single burst of 36 stays under the cap of 48; raise MaxParticles along with the count
        // if it grows past that.
        ps.Bursts = new[] { new ParticleBurst(0f, 36) };
        ps.StartSpeed = new FloatRange(2f, 5.5f);
        ps.StartLifetime = new FloatRange(0.45f, 0.9f);
        ps.StartSize = new FloatRange(0.14f, 0.3f);
        ps.StartColor = new ColorRange(Color.Html("#8e0b16"), Color.Html("#ff2d3a"));
        ps.GravityModifier = 1f;
        ps.Drag = 2f;
        // No colour fade is set for this effect, so the shrinking to a fifth is what softens the
        // particles' end.
        ps.SizeOverLifetime = new LifetimeCurve(1f, 0.2f);
        ps.RenderMode = ParticleRenderMode.Sphere;
        ps.MaxParticles = 48;
        return recycle;
    }

    private static ParticlesRecycle MuzzleFlash(Transform templates)
    {
        // Played at the gun's pivot with the template's own orientation, whichever way the gun
        // aims, so the flash spreads evenly instead of along one axis.
        var ps = Template(templates, "Gun_Shoot Flash", out var recycle);
        ps.Duration = 0.08f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.Bursts = new[] { new ParticleBurst(0f, 14) };
        ps.StartSpeed = new FloatRange(1.5f, 3.5f);
        // The only burst is at time 0, so the flash is over after at most 0.14 s.
        ps.StartLifetime = new FloatRange(0.06f, 0.14f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.StartColor = new ColorRange(Color.Html("#fff6c2"), Color.Html("#ff9a1f"));
        ps.SizeOverLifetime = new LifetimeCurve(1f, 0.3f);
        ps.ColorOverLifetime = LifetimeGradient.FadeOut;
        ps.RenderMode = ParticleRenderMode.Billboard;
        ps.MaxParticles = 16;
        return recycle;
    }

    /// <summary>
    /// The text sits on a child of the pooled object. FloatingTextParticleRecycle finds it among
    /// the children, and raises and resets the child alone, so the root can be placed freely for
    /// each play.
    /// </summary>
    private static FloatingTextParticleRecycle GoldText(Transform templates)
    {
        var go = new GameObject("GetGold Text");
        go.Transform.SetParent(templates, false);
        go.SetActive(false);
        var label = new GameObject("Text");
        label.Transform.SetParent(go.Transform, false);
        var text = label.AddComponent<WorldText>();
        text.Text = "+0";
        text.Size = 0.7f;
        // The recycle component remembers this colour in Initialize and puts it back at each Play,
        // after the last fade has left the text transparent.
        text.Color = GoldColor;
        text.Shadow = true;
        var recycle = go.AddComponent<FloatingTextParticleRecycle>();
        // Rise and fade share this length. The fade curve below reaches only 0.15 at 0.6 of it, so
        // after 0.54 s a label that began opaque still has an alpha of 0.85.
        recycle.time = 0.9f;
        recycle.UptoY = 1.4f;
        // Starts steep and ends flat, so the text jumps up at first and then settles at its full
        // height.
        recycle.upease = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f, 0f, 0f));
        // Stays readable for most of the rise, then fades quickly.
        recycle.fadeease = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.6f, 0.15f, 0.6f, 0.6f), new Keyframe(1f, 1f, 3f, 0f));
        return recycle;
    }

    private static ParticleSystem Template(Transform templates, string name, out ParticlesRecycle recycle)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(templates, false);
        // Switched off before any component is added, so the template itself is not seen playing.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // Activating a clone must not start it by itself; taking an object from a pool switches it
        // on before it is played.
        ps.PlayOnAwake = false;
        ps.Emission = 1f;
        recycle = go.AddComponent<ParticlesRecycle>();
        return ps;
    }
}

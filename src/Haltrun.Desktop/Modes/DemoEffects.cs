/*
 * Adds extras to a scene that already holds its runners: an outline, floating text, a fan mesh
 * built by hand and two particle emitters. DemoScene.Build calls Build after its runner loop,
 * because the outline goes on an object looked up by name. The other effects stand on new objects
 * of their own, placed in world coordinates along the track.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Desktop;

/// <summary>The demo scene's effects: an outlined runner, floating text, a vision fan, sparks and confetti.</summary>
internal static class DemoEffects
{
    public static void Build()
    {
        var leader = GameObject.Find("Runner 0");
        // With no object of that name the outline is skipped and the other effects are still
        // built.
        if (leader is not null)
        {
            var outline = leader.AddComponent<Outline>();
            outline.Width = 4f;
            outline.Color = Color.White;
        }

        var score = new GameObject("Score text");
        score.Transform.Position = new Vector3(0f, 3.2f, 2.5f);
        var text = score.AddComponent<WorldText>();
        text.Text = "+10";
        text.Size = 0.8f;
        text.Color = new Color(1f, 0.9f, 0.3f);

        var fan = new GameObject("Vision fan");
        fan.Transform.Position = new Vector3(0f, 0.05f, 22f);
        var dm = fan.AddComponent<DynamicMesh>();
        dm.Material = new Material(new Color(1f, 0.3f, 0.3f, 0.4f)) { Unlit = true };
        const int steps = 16;
        var vertices = new List<Vector3> { Vector3.Zero };
        var triangles = new List<int>();
        // Vertex 0 is the tip, so step i adds vertex i + 1. Step 0 has no earlier rim point and
        // adds no triangle; step 1 (-35 degrees) adds 0, 1, 2, and 16 steps of 5 degrees cover -40
        // to 40. The minus on the cosine points the fan towards -Z, back at the runners. Swapping
        // the last two indices would flip the faces.
        for (int i = 0; i <= steps; i++)
        {
            float a = (-40f + 80f * i / steps) * Mathf.Deg2Rad;
            vertices.Add(new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)) * 7f);
            if (i > 0) { triangles.Add(0); triangles.Add(i); triangles.Add(i + 1); }
        }
        dm.Mesh.SetVertices(vertices);
        dm.Mesh.SetTriangles(triangles);
        dm.Mesh.RecalculateNormals();
        dm.Mesh.RecalculateBounds();

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(1.5f, 0.2f, 8f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = true;
        ps.RateOverTime = 60;
        ps.StartSpeed = new FloatRange(3f, 5f);
        ps.StartSize = new FloatRange(0.15f, 0.3f);
        // At 60 a second, living about 1 s on average, some 60 sparks are alive at once.
        ps.StartLifetime = new FloatRange(0.8f, 1.2f);
        ps.GravityModifier = 1f;
        ps.StartColor = new ColorRange(new Color(1f, 0.9f, 0.2f), new Color(1f, 0.4f, 0.1f));
        ps.ColorOverLifetime = LifetimeGradient.FadeOut;

        var confetti = new GameObject("Confetti");
        confetti.Transform.Position = new Vector3(-1.5f, 0.2f, 8f);
        var cs = confetti.AddComponent<ParticleSystem>();
        cs.Looping = true;
        cs.PlayOnAwake = true;
        cs.RateOverTime = 30;
        cs.RenderMode = ParticleRenderMode.Cube;
        cs.Emission = 0f;
        cs.StartSize = new FloatRange(0.15f, 0.25f);
        cs.GravityModifier = 1f;
        cs.StartColor = new ColorRange(new Color(0.3f, 0.5f, 1f), new Color(1f, 0.3f, 0.8f));
    }
}

/*
 * Queues particle systems while a view's scene is walked, then empties the queue in one Draw call,
 * so each view's Add calls must come before its Draw. Draw changes depth and culling state only
 * between two emitter flushes, and the render mode picks lit meshes or flat-shaded billboards for
 * each system.
 */
using System.Numerics;
using Haltrun.Engine;
using Raylib_cs;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Draws live particles after the translucent pass, depth-tested but not depth-writing so
/// overlapping sparks blend: billboards face the camera, spheres and cubes go through the
/// shared mesh emitter. The systems are gathered by <see cref="SceneDrawer"/> while it walks the scene.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly MeshEmitter emitter;
    private readonly List<ParticleSystem> systems = new();

    public ParticleDrawer(MeshEmitter emitter) => this.emitter = emitter;

    public void Add(ParticleSystem system)
    {
        // Skipping empty systems lets Draw return early, with no flush or state change, when
        // nothing is alive.
        if (system.ParticleCount > 0) systems.Add(system);
    }

    public void Draw(in CameraView view, Camera cam)
    {
        if (systems.Count == 0) return;
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        var toCamera = -cam.Transform.Forward;
        // Geometry still batched from earlier passes must go out now, or it would be drawn with
        // the particle state set below.
        emitter.Flush();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var positions = ps.Positions;
            var colors = ps.Colors;
            var sizes = ps.Sizes;
            float emission = ps.Emission;
            switch (ps.RenderMode)
            {
                case ParticleRenderMode.Sphere:
                case ParticleRenderMode.Cube:
                {
                    var mesh = PrimitiveMeshes.For(ps.RenderMode == ParticleRenderMode.Sphere ? PrimitiveShape.Sphere : PrimitiveShape.Box);
                    for (int i = 0; i < positions.Length; i++)
                    {
                        // The full size serves as radius: a cube's corner lies 0.866 of its size
                        // from the centre, so nothing visible is culled.
                        if (!view.SphereVisible(positions[i], sizes[i])) continue;
                        var world = Matrix4x4.CreateScale(sizes[i]) * Matrix4x4.CreateTranslation(positions[i]);
                        emitter.Emit(mesh, world, colors[i], emission, false, 0, Vector2.One, Vector2.Zero, cullBackFaces: false);
                    }
                    break;
                }
                default:
                {
                    // Billboards share one normal, so one shade serves the whole system; a shade
                    // of 0.6 with emission 0.5 gives 0.8.
                    float k = Lighting.Intensity(toCamera, emission, false);
                    for (int i = 0; i < positions.Length; i++)
                    {
                        if (!view.SphereVisible(positions[i], sizes[i])) continue;
                        float half = sizes[i] * 0.5f;
                        emitter.EmitBillboard(positions[i], camRight * half, camUp * half, colors[i] * new Haltrun.Engine.Color(k, k, k, 1f));
                    }
                    break;
                }
            }
        }
        // Submit the particles before the state is restored.
        emitter.Flush();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        // Without this, the next view would draw these systems again.
        systems.Clear();
    }
}

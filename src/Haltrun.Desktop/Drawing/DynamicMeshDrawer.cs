/*
 * Queues meshes through Add and draws them in that order when Draw runs, skipping those outside
 * the view. The queue lasts for one Draw, so a mesh must be added again before the next.
 */
using Haltrun.Engine;
using Raylib_cs;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Meshes built in code (<see cref="DynamicMesh"/>), drawn after the scene's translucent
/// renderers: translucent ones without depth writes, double-sided ones without culling.
/// </summary>
internal sealed class DynamicMeshDrawer
{
    private readonly MeshEmitter emitter;
    private readonly List<DynamicMesh> meshes = new();

    public DynamicMeshDrawer(MeshEmitter emitter) => this.emitter = emitter;

    public void Add(DynamicMesh mesh)
    {
        if (mesh.IsVisible) meshes.Add(mesh);
    }

    public void Draw(in CameraView view)
    {
        if (meshes.Count == 0) return;
        for (int i = 0; i < meshes.Count; i++)
        {
            var d = meshes[i];
            var mesh = d.Mesh;
            var world = d.Transform.LocalToWorldMatrix;
            var centre = System.Numerics.Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
            // Half the box diagonal, scaled: a 2 x 2 x 1 box gives 1.5 before scaling.
            float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * SceneDrawer.MaxScale(world);
            if (!view.SphereVisible(centre, radius)) continue;
            var m = d.Material;
            bool translucent = m.IsTransparent;
            // Render state applies when the batch is flushed, not when triangles are emitted, so
            // earlier geometry must go out before the state changes.
            emitter.Flush();
            if (translucent) Rlgl.DisableDepthMask();
            if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
            emitter.EmitTriangles(mesh.VertexSpan, mesh.NormalSpan, mesh.TriangleSpan, world, m.Color, m.Emission, m.Unlit);
            // Sends this mesh while its own state still holds; the resets below would otherwise
            // apply to it.
            emitter.Flush();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        meshes.Clear();
    }
}

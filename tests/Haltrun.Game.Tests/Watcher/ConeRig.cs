/*
 * Sets up a field of view in a headless scene for the cone tests. The constructor builds the scene
 * at once, so Cone is ready when it returns, and the static helpers make runners and walls on the
 * layers that the cone's two masks look for. The rig owns its host, and disposing the rig disposes
 * it.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Watcher;

/// <summary>A vision cone at the origin looking along +Z, with runners and walls placed by the test.</summary>
internal sealed class ConeRig : IDisposable
{
    /// <summary>
    /// 0.02 s a frame, so fifty steps make one second.
    /// </summary>
    public readonly HeadlessHost Host = new(frameTime: 0.02);
    public FieldOfView Cone = null!;

    public ConeRig(float viewAngle = 90f, float viewRadius = 10f, float meshResolution = 0.5f, int edgeResolveIterations = 4,
        Action<ConeRig>? scene = null, Vector3? conePosition = null, float coneScale = 1f)
    {
        Host.Build(() =>
        {
            var holder = new GameObject("Watcher");
            holder.Transform.LocalScale = new Vector3(coneScale);
            var go = new GameObject("FieldOfView");
            // Parented without keeping the world pose, so the cone takes on the holder's scale and
            // position, which is how a test gets a scaled or moved cone.
            go.Transform.SetParent(holder.Transform, false);
            holder.Transform.Position = conePosition ?? Vector3.Zero;
            var mesh = go.AddComponent<DynamicMesh>();
            Cone = go.AddComponent<FieldOfView>();
            Cone.viewAngle = viewAngle;
            Cone.viewRadius = viewRadius;
            Cone.targetMask = LayerMask.FromLayer(Layers.Character);
            Cone.obstacleMask = LayerMask.FromLayer(Layers.Obstacle);
            Cone.meshResolution = meshResolution;
            Cone.edgeResolveIterations = edgeResolveIterations;
            Cone.edgeDstThreshold = 0.5f;
            Cone.viewMeshFilter = mesh;
            // Runs last, inside the scene build, so the callback can already use Cone and the
            // objects it makes belong to the same scene.
            scene?.Invoke(this);
        });
    }

    /// <summary>A standing runner whose highlight shows what the cone told it.</summary>
    public static CharacterController Runner(Vector3 position, string name = "Runner")
    {
        var go = new GameObject(name) { Layer = Layers.Character };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        go.AddComponent<RunnerOutline>();
        return go.AddComponent<CharacterController>();
    }

    public static GameObject Wall(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Wall") { Layer = Layers.Obstacle };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// Angles are measured from +Z towards +X, matching the cone's forward: 30 degrees at distance
    /// 10 gives x = 5 and z of about 8.66.
    /// </summary>
    public static Vector3 AtAngle(float degrees, float distance, float height = 0f)
        => new(MathF.Sin(degrees * Mathf.Deg2Rad) * distance, height, MathF.Cos(degrees * Mathf.Deg2Rad) * distance);

    public void Dispose() => Host.Dispose();
}

using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The watcher's sight. While its object is active it reports every runner inside its radius
/// and angle that no obstacle hides (each physics step), and rebuilds the flat fan that shows
/// what it sees (each frame, after the updates). Buffers are kept between frames. The scan asks
/// fresh queries every time; the fan is rebuilt only when the cone moved, its settings changed
/// or something on the obstacle layers changed (the world's query stamp).
/// </summary>
public sealed class FieldOfView : Behaviour
{
    public float viewRadius;
    /// <summary>Full opening angle, degrees (0 to 360), centred on the forward direction.</summary>
    public float viewAngle;
    public LayerMask targetMask;
    public LayerMask obstacleMask;
    /// <summary>View mesh rays per degree.</summary>
    public float meshResolution;
    public int edgeResolveIterations;
    public float edgeDstThreshold;
    public DynamicMesh viewMeshFilter = null!;
    public Mesh viewMesh = null!;
    /// <summary>Runners reported by the latest scan, once per collider of theirs that passed.</summary>
    public List<CharacterComponent> characters = new(32);
    /// <summary>Colliders of the latest radius query; the first <see cref="targetsInViewRadiusCount"/> entries are valid.</summary>
    public Collider[] targetsInViewRadius = new Collider[32];
    public int targetsInViewRadiusCount;

    private readonly List<Vector3> viewPoints = new(128);
    /// <summary>What the fan in <see cref="viewMesh"/> was built from; null until the first fan.</summary>
    private FanInputs? drawnFan;
    private PhysicsWorld? world;
    /// <summary>The fan's mesh when <see cref="Prepare"/> came before the cone first woke.</summary>
    private Mesh? preparedMesh;

    protected override void Awake()
    {
        viewMesh = preparedMesh ?? new Mesh("View Mesh");
        preparedMesh = null;
        viewMeshFilter.Mesh = viewMesh;
    }

    protected override void FixedUpdate() => FindVisibleTargets();

    protected override void LateUpdate() => DrawFieldOfView();

    /// <summary>Tells every runner of the latest scan it is no longer seen, then deactivates the cone.</summary>
    public void Off()
    {
        for (int i = 0; i < characters.Count; i++) characters[i].NotDetect();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Sizes the sight's buffers for the scene as it stands and for the current angle and
    /// resolution, so the scans and fans of play allocate nothing. The watcher calls it as it starts.
    /// </summary>
    public void Prepare()
    {
        // One more than every collider: a full buffer would be taken for an answer cut short.
        int colliders = EngineRuntime.Current.Service<PhysicsWorld>().ColliderCount;
        if (targetsInViewRadius.Length <= colliders) targetsInViewRadius = new Collider[colliders + 1];
        characters.EnsureCapacity(targetsInViewRadius.Length);
        // The cone sleeps until the watcher's first turn; its mesh is made now, not then.
        var mesh = viewMesh ?? (preparedMesh ??= new Mesh("View Mesh"));
        ReserveFan(mesh, Mathf.RoundToInt(viewAngle * meshResolution));
    }

    /// <summary>Each ray adds its point and at most two edge points: room for the widest fan.</summary>
    private void ReserveFan(Mesh mesh, int stepCount)
    {
        int mostPoints = 3 * Math.Max(stepCount, 0) + 1;
        viewPoints.EnsureCapacity(mostPoints);
        mesh.EnsureCapacity(mostPoints + 1, (mostPoints - 1) * 3);
    }

    public void FindVisibleTargets()
    {
        var p = Transform.Position;
        int count = Physics.OverlapSphere(p, viewRadius, targetsInViewRadius, targetMask);
        while (count == targetsInViewRadius.Length)
        {
            // The buffer may have cut the answer short: grow it and ask again.
            targetsInViewRadius = new Collider[targetsInViewRadius.Length * 2];
            count = Physics.OverlapSphere(p, viewRadius, targetsInViewRadius, targetMask);
        }
        targetsInViewRadiusCount = count;
        characters.Clear();
        characters.EnsureCapacity(targetsInViewRadius.Length);

        var forward = Transform.Forward;
        float halfAngle = viewAngle * 0.5f;
        for (int i = 0; i < count; i++)
        {
            var target = targetsInViewRadius[i].Transform;
            var t = target.Position;
            var toTarget = t - p;
            var dir = toTarget.Normalized();
            if (!(Vec.Angle(forward, dir) < halfAngle)) continue;
            float dstToTarget = Vector3.Distance(p, t);
            if (Physics.Raycast(p, dir, dstToTarget, obstacleMask)) continue;
            var runner = target.GetComponent<CharacterComponent>()!;
            characters.Add(runner);
            runner.Detect(toTarget);
        }
    }

    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.EulerAngles.Y;
        float a = angleInDegrees * 0.017453292f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    public ViewCastInfo ViewCast(float globalAngle)
    {
        var dir = DirFromAngle(globalAngle, true);
        var origin = Transform.Position;
        if (Physics.Raycast(origin, dir, out var hit, viewRadius, obstacleMask))
            return new ViewCastInfo(true, hit.Point, hit.Distance, globalAngle);
        return new ViewCastInfo(false, origin + dir * viewRadius, viewRadius, globalAngle);
    }

    public EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        float minAngle = minViewCast.angle;
        float maxAngle = maxViewCast.angle;
        var minPoint = Vector3.Zero;
        var maxPoint = Vector3.Zero;
        for (int i = 0; i < edgeResolveIterations; i++)
        {
            float angle = (maxAngle + minAngle) * 0.5f;
            var cast = ViewCast(angle);
            bool edgeDstThresholdExceeded = MathF.Abs(minViewCast.dst - cast.dst) > edgeDstThreshold;
            if (cast.hit == minViewCast.hit && !edgeDstThresholdExceeded)
            {
                minAngle = angle;
                minPoint = cast.point;
            }
            else
            {
                maxAngle = angle;
                maxPoint = cast.point;
            }
        }
        return new EdgeInfo(minPoint, maxPoint);
    }

    /// <summary>
    /// Everything the fan's rays and points depend on. While the watcher stands still and no
    /// obstacle moves (a look lasts seconds), every ray would find what it found last frame.
    /// </summary>
    private readonly record struct FanInputs(long Pose, QueryStamp Obstacles, LayerMask Mask, float Radius, float Angle,
        float Resolution, int Iterations, float Threshold, Mesh Mesh);

    public void DrawFieldOfView()
    {
        world ??= EngineRuntime.Current.Service<PhysicsWorld>();
        var inputs = new FanInputs(Transform.Version, world.StampFor(obstacleMask), obstacleMask, viewRadius, viewAngle,
            meshResolution, edgeResolveIterations, edgeDstThreshold, viewMesh);
        if (drawnFan == inputs) return;
        int stepCount = Mathf.RoundToInt(viewAngle * meshResolution);
        float stepAngleSize = viewAngle / stepCount;
        ReserveFan(viewMesh, stepCount);
        viewPoints.Clear();
        var old = default(ViewCastInfo);
        float yaw = Transform.EulerAngles.Y;
        for (int i = 0; i <= stepCount; i++)
        {
            float angle = yaw - viewAngle / 2f + stepAngleSize * i;
            var cast = ViewCast(angle);
            if (i > 0)
            {
                bool edgeDstThresholdExceeded = MathF.Abs(old.dst - cast.dst) > edgeDstThreshold;
                if (old.hit != cast.hit || (old.hit && cast.hit && edgeDstThresholdExceeded))
                {
                    var edge = FindEdge(old, cast);
                    if (edge.pointA != Vector3.Zero) viewPoints.Add(edge.pointA);
                    if (edge.pointB != Vector3.Zero) viewPoints.Add(edge.pointB);
                }
            }
            viewPoints.Add(cast.point);
            old = cast;
        }

        int vertexCount = viewPoints.Count + 1;
        int triangleCount = Math.Max(vertexCount - 2, 0);
        viewMesh.Clear();
        var vertices = viewMesh.EditVertices(vertexCount);
        vertices[0] = Vector3.Zero;
        var toLocal = Transform.WorldToLocalMatrix;
        for (int k = 0; k < viewPoints.Count; k++) vertices[k + 1] = Vector3.Transform(viewPoints[k], toLocal);
        viewMesh.RecalculateBounds();
        var triangles = viewMesh.EditTriangles(triangleCount * 3);
        for (int k = 0; k < triangleCount; k++)
        {
            triangles[k * 3] = 0;
            triangles[k * 3 + 1] = k + 1;
            triangles[k * 3 + 2] = k + 2;
        }
        viewMesh.RecalculateNormals();
        drawnFan = inputs;
    }
}

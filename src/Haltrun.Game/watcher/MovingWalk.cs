using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A moving walkway: carries every runner standing on it along its forward direction and
/// scrolls its surface texture. Sits on the surface object, whose parent's z scale is the
/// walkway's length.
/// </summary>
public sealed class MovingWalk : Behaviour
{
    public Vector3 direction;
    /// <summary>Speed given to every runner on board, world units per second.</summary>
    public float speed = 3f;
    /// <summary>Scroll speed of the surface texture, texture units per second.</summary>
    public float textureSpeed;
    /// <summary>Runners on board, in order of arrival.</summary>
    public List<CharacterComponent> characters = new();
    public MeshRenderer meshRenderer = null!;
    /// <summary>Accumulated texture offset.</summary>
    public float y;

    private const int RoomOnBoard = 64;

    protected override void Awake()
    {
        // Room for a crowd on board, so boarding does not grow the list in play.
        characters.EnsureCapacity(RoomOnBoard);
        direction = Transform.Forward.Normalized();
        meshRenderer = GetComponent<MeshRenderer>()!;
        // Own copy: the scroll must not move every surface that shares the template's material.
        meshRenderer.Material = new Material(meshRenderer.Material);
        float length = Transform.Parent is { } parent ? parent.LocalScale.Z : 1f;
        meshRenderer.Material.TextureScale = new Vector2(1f, length);
    }

    protected override void FixedUpdate()
    {
        y += Time.DeltaTime * textureSpeed;
        meshRenderer.Material.TextureOffset = new Vector2(0f, y);
        ReleaseFallen();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var runner = other.GetComponent<CharacterComponent>();
        // A runner not yet set up for the level (no body wired to its movement) is not carried.
        if (runner == null || runner.moveSystem.rigidbody is null) return;
        runner.moveSystem.MovingWalkOn();
        characters.Add(runner);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var velocity = direction * speed;
        for (int i = 0; i < characters.Count; i++)
            characters[i].moveSystem.rigidbody.Velocity = velocity;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A collider destroyed while on board reads as null; ReleaseFallen drops its runner.
        if (other == null) return;
        var runner = other.GetComponent<CharacterComponent>();
        if (runner == null || !characters.Remove(runner)) return;
        runner.moveSystem.MovingWalkOff();
    }

    /// <summary>
    /// A runner that died or finished on board is let go at once: it stops being carried and
    /// its body is made kinematic again, so it falls where it fell instead of riding on.
    /// </summary>
    private void ReleaseFallen()
    {
        for (int i = characters.Count - 1; i >= 0; i--)
        {
            var runner = characters[i];
            if (runner == null)
            {
                characters.RemoveAt(i);
                continue;
            }
            var s = runner.state.Value;
            if (s != CharacterState.Death && s != CharacterState.GoalIn) continue;
            characters.RemoveAt(i);
            runner.moveSystem.MovingWalkOff();
        }
    }
}

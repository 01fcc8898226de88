using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// What a built level scene holds, kept on the scene's "Level" object for the autoplay bot,
/// tools and tests. Game objects never read it: they are wired by their callbacks.
/// </summary>
public sealed class LevelInfo : Behaviour
{
    public LevelData level = null!;
    public string source = "";
    public int buildIndex;
    public Transform startPoint = null!;
    public Transform goalInPoint = null!;
    public Collider finishVolume = null!;
    public GameManager gameManager = null!;
    public Peudulum[] pendulums = Array.Empty<Peudulum>();
    /// <summary>The swinging weight of each pendulum, in <see cref="pendulums"/> order, and its radius.</summary>
    public Transform[] pendulumBobs = Array.Empty<Transform>();
    public float[] pendulumBobRadius = Array.Empty<float>();
    public GoldObject[] gold = Array.Empty<GoldObject>();
}

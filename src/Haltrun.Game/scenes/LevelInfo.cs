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
}

using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class Detector : Behaviour
{
    public DetectorPattern pattern = null!;
    public FieldOfView fieldOfView = null!;
    public int patternCount;
}

// stand-in until the real class lands
public sealed class DetectorPattern
{
    public struct Pattern { public float interval; }
    public Pattern[] patterns = Array.Empty<Pattern>();
    public float returnDuration;
}

// stand-in until the real class lands
public sealed class FieldOfView : Behaviour
{
    public List<CharacterComponent> characters = new();
}

using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class Detector : Behaviour
{
    public DetectorPattern pattern = null!;
    public FieldOfView fieldOfView = null!;
    public int patternCount;
    public Action<float, float>? characterMove;
    public bool IsStop;

    public void Initialize(Action<float, float>? characterMove)
    {
        this.characterMove = characterMove;
        characterMove?.Invoke(1f, 0f);
    }

    public void Stop() => IsStop = true;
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

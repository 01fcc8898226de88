using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A runner's highlight: the engine's outline with the colours the watcher's look gives it.
/// The desktop draws the new colour or width from the next frame on.
/// </summary>
public class RunnerOutline : Outline
{
    /// <summary>Colour of a runner caught moving.</summary>
    public Color detectedColor = new(1f, 0.15f, 0.1f);

    /// <summary>Colour of a runner seen standing still.</summary>
    public Color notDetectedColor = new(1f, 1f, 1f);

    /// <summary>Width while the watcher sees the runner.</summary>
    public float CharacterOutlineWidth = 4f;

    public void Detect() => Color = detectedColor;

    public void NotDetect() => Color = notDetectedColor;

    public void CharacterOutline() => Width = CharacterOutlineWidth;
}

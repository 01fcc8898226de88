using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Per-runner tuning the factory writes into the runner's authored fields.</summary>
public sealed class RunnerOptions
{
    public float speedMultiple = 5f;
    public float turnSpeedMultiplier = 10f;
    /// <summary>Strength of a shot's push.</summary>
    public float AddForce = 40f;
    /// <summary>Vertical part of a shot's push direction, 0..1.</summary>
    public float upwardForce = 0.5f;
    public bool RandomHit;
    public Color detectedColor = new(1f, 0.15f, 0.1f);
    public Color notDetectedColor = new(1f, 1f, 1f);
    public float CharacterOutlineWidth = 4f;
    /// <summary>Outfit shown when the runner is built; the player's saved skin replaces it at level start.</summary>
    public string skin = RunnerSkins.Default;
    /// <summary>Blink timing drawn per runner, so a crowd does not blink in step.</summary>
    public bool randomBlink = true;
}

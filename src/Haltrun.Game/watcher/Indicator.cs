using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The marker above the player's runner; it always faces the camera.</summary>
public sealed class Indicator : Behaviour
{
    public Camera? camera;
    /// <summary>Animator of the marker's arrow.</summary>
    public Animator arrow = null!;

    public void Initialize() => camera = Camera.Main;

    /// <summary>Freezes the arrow's animation; the marker stays visible.</summary>
    public void Off() => arrow.Enabled = false;

    protected override void Update()
    {
        if (camera == null) return;
        Transform.LookAt(camera.Transform.Position, System.Numerics.Vector3.UnitY);
    }
}

using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>One of the level's guns: turns its pivot to a point and fires.</summary>
public sealed class Gun : Behaviour
{
    /// <summary>The part that turns to aim; the shot effect hangs from it.</summary>
    public Transform gunPivot = null!;

    public void Shoot(Vector3 position)
    {
        ParticleController.Instance.PlayParticle("Gun_Shoot", gunPivot.Position, gunPivot);
        gunPivot.LookAt(position, Vector3.UnitY);
        SoundManager.Instance.Play("Fire", 0);
    }
}

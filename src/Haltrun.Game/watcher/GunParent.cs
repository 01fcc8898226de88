using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The level's guns; every runner's shot callback fires one of them.</summary>
public sealed class GunParent : Behaviour
{
    public Gun[] guns = Array.Empty<Gun>();

    /// <summary>Fires one gun, chosen uniformly per shot, at <paramref name="lookat"/>.</summary>
    public void Shoot(Vector3 lookat) => guns[Rng.Range(0, guns.Length)].Shoot(lookat);
}

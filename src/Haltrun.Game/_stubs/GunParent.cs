using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class GunParent : Behaviour
{
    public void Shoot(Vector3 lookat) { }
}

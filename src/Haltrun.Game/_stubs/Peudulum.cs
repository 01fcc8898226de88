using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class Peudulum : Behaviour
{
    public Quaternion start = Quaternion.Identity;
    public Quaternion end = Quaternion.Identity;
    public float speed = 2f;
    public float startRot;
}

// stand-in until the real class lands
public sealed class GoldObject : Behaviour { public int goldAmount; }

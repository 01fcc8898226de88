using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class ParticleController : SingletonComponent<ParticleController>
{
    public void PlayParticle(string Id, Vector3 pos, Transform? parent) { }
}

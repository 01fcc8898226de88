/*
 * Records particle and floating-text requests in call order, in two separate lists that grow until
 * someone clears them.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class ParticleController : SingletonComponent<ParticleController>
{
    public readonly List<(string id, Vector3 pos, string text)> floatingTexts = new();
    public readonly List<(string id, Transform? parent)> particlesPlayed = new();

    public object? PlayParticle(string Id, Vector3 pos, Transform? parent = null)
    {
        // Only the id and parent are kept, pos is dropped, and callers get null back.
        particlesPlayed.Add((Id, parent));
        return null;
    }

    public void FloatingTextParticlePlay(string Id, Vector3 pos, string text) => floatingTexts.Add((Id, pos, text));
}

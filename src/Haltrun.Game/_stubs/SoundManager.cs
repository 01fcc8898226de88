/*
 * Records sound requests in call order: Play keeps just the id, while PlayHaltrun keeps the clip
 * together with its duration.
 */
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public readonly List<(float duration, AudioClip clip)> haltruns = new();
    public readonly List<string> played = new();

    public void Play(string Id, float duration) => played.Add(Id);

    public void PlayHaltrun(float duration, AudioClip audioClip) => haltruns.Add((duration, audioClip));
}

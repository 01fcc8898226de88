using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A pooled particle effect; it returns to its pool when the engine reports the system has stopped.</summary>
public sealed class ParticlesRecycle : RecycleObject, IParticleSystemStoppedHandler
{
    private Action<RecycleObject>? restoreAction;
    private ParticleSystem particleSystem = null!;

    /// <summary>True from <see cref="Play"/> until the stop report.</summary>
    public bool IsPlaying;

    public ParticleSystem ParticleSystem => particleSystem;

    public override void Initialize(Action<RecycleObject> restoreAction)
    {
        this.restoreAction = restoreAction;
        particleSystem = GetComponent<ParticleSystem>()
            ?? throw new InvalidOperationException($"Effect '{Name}' has no particle system on its object.");
        particleSystem.StopAction = ParticleSystemStopAction.Callback;
    }

    public void Play()
    {
        particleSystem.Play();
        IsPlaying = true;
    }

    public void OnParticleSystemStopped()
    {
        restoreAction?.Invoke(this);
        IsPlaying = false;
    }
}

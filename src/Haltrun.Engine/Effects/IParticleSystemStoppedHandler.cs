namespace Haltrun.Engine;

/// <summary>
/// Implemented by a component that wants to know when the particle system on its object has
/// finished a play (stop action <see cref="ParticleSystemStopAction.Callback"/>, the default).
/// Called once per play, in the animation phase of the frame the last particle died.
/// </summary>
public interface IParticleSystemStoppedHandler
{
    void OnParticleSystemStopped();
}

namespace Haltrun.Engine;

/// <summary>
/// Points in the frame where engine systems hook in. One frame runs, in order:
/// input edges, <see cref="PointerEvents"/> (UI dispatch), task continuations, then zero or more
/// fixed steps [FixedUpdate, <see cref="FixedStep"/> (fixed-step tweens), <see cref="Physics"/>
/// (simulation, trigger and collision callbacks), routines waiting for the fixed step],
/// then Update, routines waiting a frame/seconds/condition, <see cref="FrameTweens"/>,
/// <see cref="Animation"/> (animators, particles), LateUpdate, <see cref="Render"/>,
/// routines waiting for the end of the frame, <see cref="EndOfFrame"/>, then destruction and scene loads.
/// </summary>
public enum FramePhase
{
    PointerEvents,
    FixedStep,
    Physics,
    FrameTweens,
    Animation,
    Render,
    EndOfFrame,
}

/// <summary>A per-runtime engine system (physics world, tweens, UI events...).</summary>
public interface IEngineService
{
    /// <summary>Called once when the runtime creates the service; register phase handlers here.</summary>
    void Attach(EngineRuntime runtime);
}

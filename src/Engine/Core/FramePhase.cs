namespace Handheld.Engine;

/// <summary>
/// Points of the frame where engine systems (physics, tweens, animation, rendering, audio) run.
/// One frame: Input → [BeforeFixedStep → FixedUpdate → AfterFixedStep]* → Start → Update → routines and
/// scheduled calls → AfterRoutines (tweens) → Animation → LateUpdate → Render → end-of-frame routines →
/// EndOfFrame (audio) → deferred destruction.
/// </summary>
public enum FramePhase
{
    Input,
    BeforeFixedStep,
    AfterFixedStep,
    BeforeUpdate,
    AfterRoutines,
    Animation,
    AfterLateUpdate,
    Render,
    EndOfFrame,
}

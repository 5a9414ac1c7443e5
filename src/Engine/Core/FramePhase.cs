namespace Duskwater.Engine;

/// <summary>Points of the frame where engine systems (physics, tweens, UI events) plug in.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before any physics step.</summary>
    AfterInput,

    /// <summary>Inside each physics step, after the components' physics-step hooks: step the world and raise contacts.</summary>
    PhysicsStep,

    /// <summary>After the late per-frame hooks: tweens.</summary>
    AfterLateUpdate,

    /// <summary>Just before rendering, after deferred destroys.</summary>
    BeforeRender,

    /// <summary>After the per-frame hooks, routines and delayed calls, before the late per-frame hooks: animation.</summary>
    AfterUpdate,
}

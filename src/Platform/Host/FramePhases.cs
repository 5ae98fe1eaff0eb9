namespace ReefBounce.Platform;

/// <summary>A scene system that runs in the physics step of the frame (fixed steps and their contact hooks).</summary>
public interface IPhysicsPhase
{
    void Simulate(float deltaTime);
}

/// <summary>A scene system that runs in the control step of the frame (pointer-up and click handlers).</summary>
public interface IControlPhase
{
    void ProcessControls(InputState input);
}

/// <summary>A scene system that runs once per frame right after the frame hooks (animation players, effects).</summary>
public interface IAnimationPhase
{
    void Animate(float deltaTime);
}

/// <summary>The steps of one frame, in order; the host reports each to its observer.</summary>
public enum FramePhase
{
    Input,
    SceneChange,
    Begin,
    Physics,
    Controls,
    DelayedCalls,
    FrameHooks,
    EndOfFrame,
}

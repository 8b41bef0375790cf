namespace Skyreach.Platform.Core;

/// <summary>A service the engine steps at fixed points of the frame (physics, animation, audio, UI).</summary>
public interface IFrameSystem
{
    /// <summary>After input was sampled, before Start (pointer routing to widgets).</summary>
    void OnInput() { }

    /// <summary>Once per fixed step, after FixedUpdate and the routines waiting for it.</summary>
    void OnFixedStep(float dt) { }

    /// <summary>After the fixed steps' simulation, to deliver contact and trigger callbacks.</summary>
    void OnAfterFixedStep() { }

    /// <summary>Step 7: animators advance and rigs are posed.</summary>
    void OnAnimate(float dt) { }

    /// <summary>After LateUpdate: audio follows the listener, effects advance.</summary>
    void OnLateFrame(float dt) { }
}

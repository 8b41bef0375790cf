namespace Skyreach.Platform.Animation;

/// <summary>
/// Poses a character's bones from its animator. Registered rigs are posed in the animation step once every
/// animator has advanced, before LateUpdate, and only while the animator is enabled and has a controller.
/// </summary>
public interface IAnimatorRig
{
    /// <param name="deltaTime">The frame's game time in seconds (0 while paused).</param>
    void PoseRig(Animator animator, float deltaTime);
}

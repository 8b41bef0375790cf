using System.Numerics;

namespace Skyreach.Platform.Animation;

/// <summary>
/// A component that takes an animator's root motion when no behaviour on the object handles OnAnimatorMove, instead
/// of the animator moving the transform. The physics rigid body implements it to take the motion as velocity.
/// </summary>
internal interface IRootMotionBody
{
    /// <summary>Applies this frame's root motion (world space); false leaves it to the animator to move the transform.</summary>
    bool ApplyRootMotion(Vector3 deltaPosition, Quaternion deltaRotation, float deltaTime);
}

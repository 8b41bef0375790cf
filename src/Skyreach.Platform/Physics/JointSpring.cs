namespace Skyreach.Platform.Physics;

/// <summary>A spring with a damper, as a wheel's suspension uses it.</summary>
/// <remarks>
/// <see cref="spring"/> is in newtons per metre, <see cref="damper"/> in newtons per metre per second.
/// <see cref="targetPosition"/> is where along its travel the spring rests, as a fraction: 0 at full droop (the spring
/// then carries the whole load), 1 fully compressed.
/// </remarks>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition = 0f)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}

using System.Numerics;

namespace Skyreach.Platform.Physics;

/// <summary>
/// One contact point of a collision, in world space. The normal points from the other collider towards the one
/// receiving the callback; separation is negative while the two overlap. The point lies halfway between the two
/// surfaces: a body swept with continuous detection can be reported a step before it arrives, metres short.
/// </summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation)
{
    /// <summary>The matching point on the other collider's surface: where the receiver strikes it.</summary>
    public Vector3 otherPoint => point - normal * (separation * 0.5f);
}

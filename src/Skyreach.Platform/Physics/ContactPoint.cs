using System.Numerics;

namespace Skyreach.Platform.Physics;

/// <summary>
/// One contact point of a collision, in world space. The normal points from the other collider towards the one
/// receiving the callback; separation is negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

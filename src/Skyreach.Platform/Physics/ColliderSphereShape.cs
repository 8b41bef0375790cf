/*
 * Ties a Jitter sphere to one collider, fixed at construction.
 */
using Jitter2.Collision.Shapes;

namespace Skyreach.Platform.Physics;

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

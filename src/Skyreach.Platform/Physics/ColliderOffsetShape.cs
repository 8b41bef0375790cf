using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyreach.Platform.Physics;

/// <summary>A primitive moved and turned inside a compound body.</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
    : TransformedShape(primitive, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

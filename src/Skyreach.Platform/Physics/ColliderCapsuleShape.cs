using Jitter2.Collision.Shapes;

namespace Skyreach.Platform.Physics;

/// <summary>Axis along local Y; <paramref name="length"/> is the straight part between the two caps.</summary>
internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

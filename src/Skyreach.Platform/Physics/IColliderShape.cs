namespace Skyreach.Platform.Physics;

/// <summary>A physics-engine shape that knows the collider it stands for, so pairs and hits map back in O(1).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

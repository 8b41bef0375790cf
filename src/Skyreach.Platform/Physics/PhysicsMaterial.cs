namespace Skyreach.Platform.Physics;

/// <summary>Surface properties of a collider, shared by reference between colliders.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>Coulomb friction coefficient; 0 slides freely.</summary>
    public float friction = 0.6f;

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }
}

namespace Skyreach.Content.Templates;

/// <summary>The bullet every gun but the launcher throws: a small sphere with a rigid body, no gravity.</summary>
public sealed record BulletDefinition
{
    /// <summary>Kilograms; a gun's impulse over this is the bullet's speed.</summary>
    public required float Mass { get; init; }

    public required float Radius { get; init; }

    internal void Check(ContentCheck c) => c.Positive("Bullet.Mass", Mass).Positive("Bullet.Radius", Radius);
}

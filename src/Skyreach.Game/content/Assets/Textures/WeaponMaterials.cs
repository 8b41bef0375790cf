/*
 * Builds seven named flat-colour materials in field initialisers, so each instance owns a separate
 * set and objects share a material only when they take it from the same instance.
 */
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Assets;

/// <summary>The few flat materials the gun models, cases, projectiles and pickup markers are drawn with.</summary>
public sealed class WeaponMaterials
{
    public Material gunMetal = new("Weapon_GunMetal", new Color(0.16f, 0.17f, 0.19f));
    public Material grip = new("Weapon_Grip", new Color(0.28f, 0.2f, 0.14f));
    public Material olive = new("Weapon_Olive", new Color(0.3f, 0.34f, 0.22f));
    public Material brass = new("Weapon_Brass", new Color(0.8f, 0.62f, 0.25f));
    /// <summary>
    /// Unlit, so scene lighting doesn't shade it; the emission has less green and blue than the
    /// base, pulling the glow towards orange.
    /// </summary>
    public Material tracer = new("Weapon_Tracer", new Color(1f, 0.85f, 0.4f)) { emissionColor = new Color(1f, 0.7f, 0.2f), unlit = true };
    public Material warhead = new("Weapon_Warhead", new Color(0.35f, 0.38f, 0.3f));
    public Material marker = new("Weapon_PickupMarker", new Color(0.2f, 0.9f, 0.4f)) { emissionColor = new Color(0.1f, 0.6f, 0.2f), unlit = true };
}

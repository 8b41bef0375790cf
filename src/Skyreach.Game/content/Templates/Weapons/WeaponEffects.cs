/*
 * Builds the templates for what a shot leaves behind, each on a fresh object from the running
 * engine's CreateTemplate. WeaponTemplates calls these methods once per set, passing sizes and
 * volumes from its definition, and hands the results to the guns and the bullet.
 */
using System.Numerics;
using Skyreach.Content.Assets;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The effect templates of the guns: muzzle flashes, ejected cases, bullet hits and the rocket's blast.</summary>
public static class WeaponEffects
{
    public static GameObject BuildMuzzleFlash(string name, Color color, float size)
    {
        var go = EngineLoop.Require().CreateTemplate(name);
        ParticlePresets.MuzzleFlash(color, size).AddTo(go);
        return go;
    }

    /// <summary>
    /// The body keeps its default gravity and collisions, unlike a bullet's, so that the case can
    /// fall and land.
    /// </summary>
    public static GameObject BuildShell(Material brass, ShellDefinition d)
    {
        var go = EngineLoop.Require().CreateTemplate("BulletShell");
        go.layer = Layers.IgnoreRaycast;
        var mesh = new GameObject("Case", go.transform);
        // Only the drawn child is scaled. The collider sits on the unscaled root and takes the
        // same size itself; scaling the root instead would apply the size twice.
        mesh.transform.localScale = d.Size;
        mesh.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = brass;
        var body = go.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        var box = go.AddComponent<BoxCollider>();
        box.size = d.Size;
        var tink = go.AddComponent<AudioSource>();
        tink.clip = Sounds.ShellDrop;
        tink.spatialBlend = 1f;
        tink.volume = d.Volume;
        tink.maxDistance = d.MaxDistance;
        return go;
    }

    /// <summary>Sparks and dust where a bullet strikes something that cannot be hurt.</summary>
    public static GameObject BuildBulletImpact(WeaponsDefinition d)
    {
        // This must exist before the bullet template, which keeps a reference to it as its
        // hitImpact.
        var go = EngineLoop.Require().CreateTemplate("BulletImpact");
        ParticlePresets.BulletImpact.AddTo(go);
        var metal = go.AddComponent<AudioSource>();
        metal.clip = Sounds.MetalImpact;
        metal.spatialBlend = 1f;
        metal.volume = d.ImpactVolume;
        metal.maxDistance = d.ImpactMaxDistance;
        return go;
    }
}

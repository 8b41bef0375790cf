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
    // The gun throws each case with an impulse of about 3.9; at 1 kg that is a plausible 4 m/s flick.
    public const float ShellMass = 1f;
    public static readonly Vector3 ShellSize = new(0.012f, 0.012f, 0.03f);

    public static GameObject BuildMuzzleFlash(string name, Color color, float size)
    {
        var go = EngineLoop.Require().CreateTemplate(name);
        ParticlePresets.MuzzleFlash(color, size).AddTo(go);
        return go;
    }

    public static GameObject BuildShell(Material brass)
    {
        var go = EngineLoop.Require().CreateTemplate("BulletShell");
        go.layer = Layers.IgnoreRaycast;
        var mesh = new GameObject("Case", go.transform);
        mesh.transform.localScale = ShellSize;
        mesh.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = brass;
        var body = go.AddComponent<Rigidbody>();
        body.mass = ShellMass;
        var box = go.AddComponent<BoxCollider>();
        box.size = ShellSize;
        var tink = go.AddComponent<AudioSource>();
        tink.clip = Sounds.ShellDrop;
        tink.spatialBlend = 1f;
        tink.volume = 0.35f;
        tink.maxDistance = 15f;
        return go;
    }

    /// <summary>Sparks and dust where a bullet strikes something that cannot be hurt.</summary>
    public static GameObject BuildBulletImpact()
    {
        var go = EngineLoop.Require().CreateTemplate("BulletImpact");
        ParticlePresets.BulletImpact.AddTo(go);
        var metal = go.AddComponent<AudioSource>();
        metal.clip = Sounds.MetalImpact;
        metal.spatialBlend = 1f;
        metal.volume = 0.5f;
        metal.maxDistance = 25f;
        return go;
    }
}

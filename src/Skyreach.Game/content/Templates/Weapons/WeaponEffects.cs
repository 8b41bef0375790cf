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
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 0.05f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst { time = 0f, count = 10 }];
        ps.startLifetimeMin = 0.04f;
        ps.startLifetimeMax = 0.07f;
        ps.startSpeedMin = 2f;
        ps.startSpeedMax = 5f;
        ps.startSizeMin = size * 0.6f;
        ps.startSizeMax = size;
        ps.startColor = color;
        ps.endColor = new Color(color.r, color.g * 0.5f, 0f, 0f);
        ps.coneAngle = 18f;
        ps.shapeRadius = 0.01f;
        ps.additive = true;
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
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst { time = 0f, count = 12 }];
        ps.startLifetimeMin = 0.15f;
        ps.startLifetimeMax = 0.4f;
        ps.startSpeedMin = 1.5f;
        ps.startSpeedMax = 4f;
        ps.startSizeMin = 0.03f;
        ps.startSizeMax = 0.07f;
        ps.startColor = new Color(1f, 0.85f, 0.5f);
        ps.endColor = new Color(0.5f, 0.45f, 0.4f, 0f);
        ps.gravityModifier = 1f;
        ps.coneAngle = 35f;
        ps.additive = true;
        var metal = go.AddComponent<AudioSource>();
        metal.clip = Sounds.MetalImpact;
        metal.spatialBlend = 1f;
        metal.volume = 0.5f;
        metal.maxDistance = 25f;
        return go;
    }
}

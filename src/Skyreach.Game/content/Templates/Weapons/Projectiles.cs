using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The projectile templates: a bullet and a rocket, each a rigid body the gun throws with an impulse.</summary>
public static class Projectiles
{
    // A bullet (10 g in the weapon set) is thrown by the guns' impulses at 350 (pistol) and 700 m/s (rifle), metres
    // a physics step. It finds what it strikes by sweeping its own path, and its body touches nothing: the solver's
    // swept contacts report what lies beside the path (the ground under a low target) and stop the shot metres short.
    // Its small radius keeps a near miss a miss. A rocket flies at the launcher's 50 m/s, swept and untouchable too.

    /// <summary>The glowing streak a bullet draws behind it, in metres.</summary>
    public const float TracerLength = 5f;
    public const float TracerWidth = 0.02f;

    public static GameObject BuildBullet(WeaponMaterials m, GameObject hitImpact, BulletDefinition d)
    {
        var go = EngineLoop.Require().CreateTemplate("Bullet");
        go.layer = Layers.IgnoreRaycast;
        var mesh = new GameObject("Tracer", go.transform);
        // The streak grows from the muzzle as the bullet flies.
        mesh.transform.localScale = new Vector3(TracerWidth, TracerWidth, 1e-3f);
        mesh.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = m.tracer;
        var tracer = go.AddComponent<BulletTracer>();
        tracer.streak = mesh.transform;
        tracer.length = TracerLength;
        tracer.width = TracerWidth;
        var body = go.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        body.useGravity = false;
        body.detectCollisions = false;
        go.AddComponent<SphereCollider>().radius = d.Radius;
        go.AddComponent<Bullet>().hitImpact = hitImpact;
        return go;
    }

    public static GameObject BuildRocket(WeaponMaterials m, GameObject explosion, RocketDefinition d)
    {
        var go = EngineLoop.Require().CreateTemplate("Rocket");
        go.layer = Layers.IgnoreRaycast;
        var mesh = new GameObject("Warhead", go.transform);
        mesh.transform.localRotation = Rot.Euler(90f, 0f, 0f);
        mesh.transform.localScale = new Vector3(d.Radius * 2f, d.Length * 0.5f, d.Radius * 2f);
        mesh.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Capsule);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = m.warhead;

        var trail = new GameObject("Trail", go.transform);
        trail.transform.localPosition = new Vector3(0f, 0f, -d.Length * 0.5f);
        trail.transform.localRotation = Rot.Euler(0f, 180f, 0f);
        ParticlePresets.RocketTrail.AddTo(trail);

        var body = go.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        body.useGravity = false;
        body.detectCollisions = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = d.Radius;
        capsule.height = d.Length;
        capsule.direction = 2;

        var warhead = go.AddComponent<WarheadRPG>();
        warhead.explosionEffect = explosion;
        warhead.explosionRadius = d.BlastRadius;
        warhead.explosionForce = d.BlastForce;
        warhead.explosionAudio = Sounds.Explosion;
        return go;
    }
}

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
    // A bullet of 10 g: the guns' impulses give it 350 (pistol) and 700 m/s (rifle), metres a physics step. It
    // finds what it strikes by sweeping its own path, and its body touches nothing: the solver's swept contacts
    // report what lies beside the path (the ground under a low target) and stop the shot metres short. Its small
    // radius keeps a near miss a miss.
    public const float BulletMass = 0.01f;
    public const float BulletRadius = 0.02f;

    /// <summary>The glowing streak a bullet draws behind it, in metres.</summary>
    public const float TracerLength = 5f;
    public const float TracerWidth = 0.02f;

    // A rocket of 1 kg flies at the launcher's impulse in m/s (50), swept and untouchable like a bullet.
    public const float RocketMass = 1f;
    public const float RocketRadius = 0.06f;
    public const float RocketLength = 0.5f;
    public const float BlastRadius = 6f;
    public const float BlastForce = 8f;

    public static GameObject BuildBullet(WeaponMaterials m, GameObject hitImpact)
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
        body.mass = BulletMass;
        body.useGravity = false;
        body.detectCollisions = false;
        go.AddComponent<SphereCollider>().radius = BulletRadius;
        go.AddComponent<Bullet>().hitImpact = hitImpact;
        return go;
    }

    public static GameObject BuildRocket(WeaponMaterials m, GameObject explosion)
    {
        var go = EngineLoop.Require().CreateTemplate("Rocket");
        go.layer = Layers.IgnoreRaycast;
        var mesh = new GameObject("Warhead", go.transform);
        mesh.transform.localRotation = Rot.Euler(90f, 0f, 0f);
        mesh.transform.localScale = new Vector3(RocketRadius * 2f, RocketLength * 0.5f, RocketRadius * 2f);
        mesh.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Capsule);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = m.warhead;

        var trail = new GameObject("Trail", go.transform);
        trail.transform.localPosition = new Vector3(0f, 0f, -RocketLength * 0.5f);
        trail.transform.localRotation = Rot.Euler(0f, 180f, 0f);
        var smoke = trail.AddComponent<ParticleSystem>();
        smoke.loop = true;
        // Dense enough to read as a trail at 50 m/s.
        smoke.rateOverTime = 100f;
        smoke.startLifetimeMin = 0.4f;
        smoke.startLifetimeMax = 0.8f;
        smoke.startSpeedMin = 0.5f;
        smoke.startSpeedMax = 1.5f;
        smoke.startSizeMin = 0.1f;
        smoke.startSizeMax = 0.2f;
        smoke.endSizeMultiplier = 3f;
        smoke.coneAngle = 10f;
        smoke.startColor = new Color(0.8f, 0.78f, 0.75f, 0.6f);
        smoke.endColor = new Color(0.6f, 0.6f, 0.6f, 0f);

        var body = go.AddComponent<Rigidbody>();
        body.mass = RocketMass;
        body.useGravity = false;
        body.detectCollisions = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = RocketRadius;
        capsule.height = RocketLength;
        capsule.direction = 2;

        var warhead = go.AddComponent<WarheadRPG>();
        warhead.explosionEffect = explosion;
        warhead.explosionRadius = BlastRadius;
        warhead.explosionForce = BlastForce;
        warhead.explosionAudio = Sounds.Explosion;
        return go;
    }
}

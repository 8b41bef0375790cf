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
    // A bullet of 50 g: the guns' impulses of 1.2 to 1.5 give 24 to 30 m/s. Faster shots step clean through a
    // person between two physics steps, and continuous detection stops them short of a wall without a collision call.
    public const float BulletMass = 0.05f;
    public const float BulletRadius = 0.05f;

    // A rocket of 1 kg flies at the launcher's impulse in m/s; discrete contacts, as for bullets.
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
        mesh.transform.localScale = new Vector3(0.02f, 0.02f, 0.14f);
        mesh.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = m.tracer;
        var body = go.AddComponent<Rigidbody>();
        body.mass = BulletMass;
        body.useGravity = false;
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
        ParticlePresets.RocketTrail.AddTo(trail);

        var body = go.AddComponent<Rigidbody>();
        body.mass = RocketMass;
        body.useGravity = false;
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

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
    public static GameObject BuildBullet(WeaponMaterials m, GameObject hitImpact, BulletDefinition d)
    {
        var go = EngineLoop.Require().CreateTemplate("Bullet");
        go.layer = Layers.IgnoreRaycast;
        var mesh = new GameObject("Tracer", go.transform);
        mesh.transform.localScale = new Vector3(0.02f, 0.02f, 0.14f);
        mesh.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = m.tracer;
        var body = go.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        body.useGravity = false;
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

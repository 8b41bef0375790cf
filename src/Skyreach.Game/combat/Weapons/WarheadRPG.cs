using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;

namespace Skyreach.Combat;

/// <summary>
/// A rocket: removes itself on its first contact, and whenever it is removed (contact or end of life) it explodes,
/// pushing and hurting everything within the blast. Like a bullet it sweeps its own path (see
/// <see cref="ProjectilePath"/>), and goes off on the surface it struck.
/// </summary>
public sealed class WarheadRPG : Behaviour
{
    public const string AudioObjectName = "Warhead Audio Source";
    public const float EffectExtraLife = 5f;
    public const float AudioLifeTime = 3f;

    public int damage;
    public GameObject? explosionEffect;
    public float explosionRadius;
    public float explosionForce;
    public AudioClip? explosionAudio;

    /// <summary>Who fired it, set by the gun; the hero's landed blasts are marked on the crosshair.</summary>
    public GameObject? shooter;

    private bool struck;
    private bool exploded;
    private Rigidbody? body;
    private readonly ProjectilePath path = new();

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        var shape = GetComponent<Collider>();
        // A capsule along the flight: its nose is half its length ahead of the centre.
        var (radius, nose) = shape switch
        {
            CapsuleCollider { direction: 2 } c => (c.radius, MathF.Max(0f, c.height * 0.5f - c.radius)),
            CapsuleCollider c => (c.radius, 0f),
            SphereCollider s => (s.radius, 0f),
            _ => (0f, 0f),
        };
        path.Begin(gameObject, shape, radius, nose);
    }

    // Before each physics step (the path of the one before) and after the frame's last.
    public override void FixedUpdate() => CheckPath();

    public override void Update() => CheckPath();

    private void CheckPath()
    {
        if (struck || !path.Advance(transform.position, out var hit)) return;
        GoOffAt(hit.point);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (struck) return;
        // A swept body is reported while still short of the surface.
        GoOffAt(collision.contactCount > 0 ? collision.GetContact(0).otherPoint : transform.position);
    }

    /// <summary>It goes off where it struck.</summary>
    private void GoOffAt(Vector3 point)
    {
        struck = true;
        transform.position = point;
        if (body.IsAlive()) body.velocity = Vector3.Zero;
        Destroy(gameObject);
    }

    public override void OnDestroy()
    {
        if (exploded) return;
        exploded = true;
        Explode();
    }

    private void Explode()
    {
        var centre = transform.position;
        if (explosionEffect.IsAlive())
        {
            var effect = Instantiate(explosionEffect, centre, explosionEffect.transform.rotation);
            var particles = effect.GetComponent<ParticleSystem>() ?? effect.GetComponentInChildren<ParticleSystem>(true);
            Destroy(effect, (particles?.duration ?? 0f) + EffectExtraLife);
        }

        foreach (var collider in Physics.OverlapSphere(centre, explosionRadius, Physics.AllLayers, HeroQueries.Triggers))
        {
            if (collider.attachedRigidbody is { } body)
                body.AddExplosionForce(explosionForce * 3f, centre, explosionRadius, explosionForce / 5f, ForceMode.Impulse);
            if (collider.gameObject.GetComponent<IDamageable>() is { } target) Hits.Deal(target, damage, gameObject, shooter);
        }

        if (explosionAudio is not null)
        {
            var holder = new GameObject(AudioObjectName);
            var source = holder.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.spatialBlend = 0.5f;
            source.PlayOneShot(explosionAudio);
            Destroy(holder, AudioLifeTime);
        }
    }
}

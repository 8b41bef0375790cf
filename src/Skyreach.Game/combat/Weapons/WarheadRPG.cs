using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;

namespace Skyreach.Combat;

/// <summary>
/// A rocket: goes back to the pool on its first contact, and whenever it is switched off (contact, end of life or
/// removal) it explodes, pushing and hurting everything within the blast. Like a bullet it sweeps its own path (see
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

    private static readonly TemplateKey<GameObject> SoundTemplate = new(AudioObjectName, BuildSound);

    private bool struck;
    private bool exploded;
    private Rigidbody? body;
    private Collider? shape;
    private float radius, nose;
    private readonly ProjectilePath path = new();
    // What the blast reaches; grown when a blast fills it.
    private Collider[] blast = new Collider[32];

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        shape = GetComponent<Collider>();
        // A capsule along the flight: its nose is half its length ahead of the centre.
        (radius, nose) = shape switch
        {
            CapsuleCollider { direction: 2 } c => (c.radius, MathF.Max(0f, c.height * 0.5f - c.radius)),
            CapsuleCollider c => (c.radius, 0f),
            SphereCollider s => (s.radius, 0f),
            _ => (0f, 0f),
        };
    }

    // Each flight starts here, the first and every reuse from the pool: unspent, swept from where it now is.
    public override void OnEnable()
    {
        struck = false;
        exploded = false;
        shooter = null;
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
        // Back to the pool it came from, exploding as it goes; a rocket made on its own is destroyed.
        ObjectPool.Current.Release(gameObject);
    }

    public override void OnDisable()
    {
        if (exploded) return;
        exploded = true;
        Explode();
    }

    private void Explode()
    {
        var centre = transform.position;
        var pool = ObjectPool.Current;
        if (explosionEffect.IsAlive())
        {
            var effect = pool.Spawn(explosionEffect, centre, explosionEffect.transform.rotation);
            var particles = effect.GetComponent<ParticleSystem>() ?? effect.GetComponentInChildren<ParticleSystem>(true);
            pool.Release(effect, (particles?.duration ?? 0f) + EffectExtraLife);
        }

        int n;
        while ((n = Physics.OverlapSphereNonAlloc(centre, explosionRadius, blast, Physics.AllLayers, HeroQueries.Triggers)) == blast.Length)
            blast = new Collider[blast.Length * 2];
        for (var i = 0; i < n; i++)
        {
            var collider = blast[i];
            blast[i] = null!;
            if (!collider.IsAlive()) continue;
            if (collider.attachedRigidbody is { } body)
                body.AddExplosionForce(explosionForce * 3f, centre, explosionRadius, explosionForce / 5f, ForceMode.Impulse);
            if (collider.gameObject.GetComponent<IDamageable>() is { } target) Hits.Deal(target, damage, gameObject, shooter);
        }

        if (explosionAudio is not null)
        {
            var holder = pool.Spawn(TemplateStore.Current.Get(SoundTemplate), Vector3.Zero, Quaternion.Identity);
            holder.GetComponent<AudioSource>()!.PlayOneShot(explosionAudio);
            pool.Release(holder, AudioLifeTime);
        }
    }

    /// <summary>The object a blast's sound plays from, half in the world and half flat.</summary>
    private static GameObject BuildSound()
    {
        var t = EngineLoop.Require().CreateTemplate(AudioObjectName);
        var source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0.5f;
        return t;
    }
}

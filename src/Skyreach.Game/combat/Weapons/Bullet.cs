using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Combat;

/// <summary>
/// A gun's projectile: hurts and pushes what it strikes first, leaves a hit effect, and is gone. It finds what it
/// strikes by sweeping its own path each physics step (see <see cref="ProjectilePath"/>); a bullet whose body
/// collides in the physics step reacts to that collision the same way.
/// </summary>
public sealed class Bullet : Behaviour
{
    public const float ImpactLifeTime = 2f;

    public GameObject? hitImpact;
    public int damage;
    public float force;

    /// <summary>Who fired it, set by the gun; the hero's landed shots are marked on the crosshair.</summary>
    public GameObject? shooter;

    private bool spent;
    private Rigidbody? body;
    private Collider? shape;
    private float radius;
    private readonly ProjectilePath path = new();

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        shape = GetComponent<Collider>();
        radius = shape is SphereCollider sphere ? sphere.radius : 0f;
    }

    // Each flight starts here, the first and every reuse from the pool: unspent, swept from where it now is.
    public override void OnEnable()
    {
        spent = false;
        shooter = null;
        path.Begin(gameObject, shape, radius, 0f);
    }

    // Before each physics step (the path of the one before) and after the frame's last.
    public override void FixedUpdate() => CheckPath();

    public override void Update() => CheckPath();

    private void CheckPath()
    {
        if (spent || !path.Advance(transform.position, out var hit)) return;
        var travel = body.IsAlive() ? body.velocity : transform.forward;
        // Seen where it struck, not beyond.
        transform.position = hit.point + hit.normal * radius;
        if (body.IsAlive()) body.velocity = Vector3.Zero;
        var struck = hit.rigidbody;
        Strike(struck is not null ? struck.gameObject : hit.collider!.gameObject, struck,
            new ContactPoint(hit.point, hit.normal, 0f), travel);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (spent) return;
        var contact = collision.contactCount > 0 ? collision.GetContact(0) : new ContactPoint(transform.position, -transform.forward, 0f);
        // The approach velocity: by the time of the call the solver has already stopped or bounced the bullet.
        var v = -collision.relativeVelocity;
        if (v.LengthSquared() < 1e-8f && body.IsAlive()) v = body.velocity;
        // On the struck surface: a swept body is reported while still short of it.
        Strike(collision.gameObject, collision.rigidbody, contact with { point = contact.otherPoint, separation = 0f }, v);
    }

    private void Strike(GameObject struck, Rigidbody? struckBody, ContactPoint contact, Vector3 travel)
    {
        // Several contacts can arrive in one step before the removal at the end of the frame.
        spent = true;
        var impact = hitImpact;
        var target = struck.GetComponentInParent<IDamageable>();
        if (target is not null)
        {
            Hits.Deal(target, damage, gameObject, shooter);
            var effect = target.damageEffect;
            if (effect.IsAlive())
            {
                SpawnImpact(effect, contact);
                impact = null;
            }
            if (struckBody is not null)
            {
                var dir = travel.LengthSquared() > 1e-8f ? Vector3.Normalize(travel) : transform.forward;
                struckBody.AddForceAtPosition(dir * force, contact.point, ForceMode.Impulse);
            }
        }
        if (impact.IsAlive()) SpawnImpact(impact, contact);
        // Back to the pool it came from; a bullet made on its own is destroyed.
        ObjectPool.Current.Release(gameObject);
    }

    private static void SpawnImpact(GameObject template, ContactPoint contact)
    {
        var pool = ObjectPool.Current;
        pool.Release(pool.Spawn(template, contact.point, Rot.LookRotation(contact.normal)), ImpactLifeTime);
    }
}

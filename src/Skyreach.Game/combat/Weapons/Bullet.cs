using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Combat;

/// <summary>A gun's projectile: hurts and pushes what it strikes first, leaves a hit effect, and is gone.</summary>
public sealed class Bullet : Behaviour
{
    public const float ImpactLifeTime = 2f;

    public GameObject? hitImpact;
    public int damage;
    public float force;

    private bool spent;
    private Rigidbody? body;

    public override void Awake() => body = GetComponent<Rigidbody>();

    public override void OnCollisionEnter(Collision collision)
    {
        // Several contacts can arrive in one step before the removal at the end of the frame.
        if (spent) return;
        spent = true;

        var contact = collision.contactCount > 0 ? collision.GetContact(0) : new ContactPoint(transform.position, -transform.forward, 0f);
        var impact = hitImpact;
        var target = collision.gameObject.GetComponentInParent<IDamageable>();
        if (target is not null)
        {
            target.GetDamage(damage, gameObject);
            var effect = target.damageEffect;
            if (effect.IsAlive())
            {
                SpawnImpact(effect, contact);
                impact = null;
            }
            if (collision.rigidbody is { } struck)
            {
                // The approach velocity: by the time of the call the solver has already stopped or bounced the bullet.
                var v = -collision.relativeVelocity;
                if (v.LengthSquared() < 1e-8f && body.IsAlive()) v = body.velocity;
                var dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : transform.forward;
                struck.AddForceAtPosition(dir * force, contact.point, ForceMode.Impulse);
            }
        }
        if (impact.IsAlive()) SpawnImpact(impact, contact);
        Destroy(gameObject);
    }

    private static void SpawnImpact(GameObject template, ContactPoint contact)
    {
        var copy = Instantiate(template, contact.point, Rot.LookRotation(contact.normal));
        Destroy(copy, ImpactLifeTime);
    }
}

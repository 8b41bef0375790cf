using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;

namespace Skyreach.Combat;

/// <summary>
/// A rocket: removes itself on its first contact, and whenever it is removed (contact or end of life) it explodes,
/// pushing and hurting everything within the blast.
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

    private bool exploded;

    public override void OnCollisionEnter(Collision collision) => Destroy(gameObject);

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

        foreach (var collider in Physics.OverlapSphere(centre, explosionRadius, Physics.AllLayers))
        {
            if (collider.attachedRigidbody is { } body)
                body.AddExplosionForce(explosionForce * 3f, centre, explosionRadius, explosionForce / 5f, ForceMode.Impulse);
            collider.gameObject.GetComponent<IDamageable>()?.GetDamage(damage, gameObject);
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

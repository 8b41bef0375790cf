using System.Numerics;
using System.Text.Json;
using Skyreach.City;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Platform.UI;
using Skyreach.Vehicles;

namespace Skyreach.Combat;

/// <summary>The health of a pedestrian or an officer on foot: hit reactions, dropped cash, the ragdoll death.</summary>
public sealed class NPCHealthManager : Behaviour, IDamageable, IDumpState, IReusable
{
    public const string VehicleTag = "Vehicle";
    public const string HitReactionState = "HitReaction";

    /// <summary>A body moving faster than this, in metres per second, kills the person it strikes.</summary>
    public const float LethalVehicleSpeed = 10f;

    public const int MaxCashCopies = 3;
    public const float CashScatter = 0.5f;
    public const float CashHeight = 0.1f;
    public const float RemoveAfterSeconds = 15f;

    public bool isAlive;
    public float health;
    public float maxHealth;
    public Transform? root;
    public List<AudioClip> deathSoundClips = new();
    public GameObject? hitImpact;
    public HookList OnDie = new();
    public HookList OnGetDamage = new();
    public GameObject? cashPickup;
    public Animator? animator;

    public GameObject? damageEffect => hitImpact;

    public override void Start()
    {
        isAlive = true;
        health = maxHealth;
        animator = GetComponent<Animator>();
    }

    // Only the living are let go for reuse: Start makes them whole again.
    void IReusable.OnReuse()
    {
        isAlive = false;
        health = 0f;
    }

    public void GetDamage(float amount, GameObject? attacker)
    {
        if (!isAlive) return;
        if (health > 0f)
        {
            health -= amount;
            FaceAttacker(attacker);
            OnGetDamage.Invoke();
            if (animator.IsAlive()) animator.Play(HitReactionState);
        }
        // Also when health was already spent by a hit that did not finish the death path.
        if (health <= 0f) DeathPath(attacker);
    }

    public float GetCurrentHealth() => health;

    private void FaceAttacker(GameObject? attacker)
    {
        if (!attacker.IsAlive()) return;
        var d = attacker.transform.position - transform.position;
        d.Y = 0f;
        // Standing on the attacker gives no heading; keep the current one.
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        var heading = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        transform.rotation = Rot.Euler(0f, heading, 0f);
    }

    private void DeathPath(GameObject? attacker)
    {
        DropCash();
        LowerCounter();
        if (HerosDoing(attacker)) WantedLevelManager.Instance?.UpdateWantedLevel();
        OnDie.Invoke();
        Destroy(gameObject, RemoveAfterSeconds);
        isAlive = false;
    }

    /// <summary>
    /// Whether a death is put down to the hero: traffic, officers and thugs kill people too, and the stars are his
    /// alone. A death with no known cause is his, as it always was.
    /// </summary>
    internal static bool HerosDoing(GameObject? attacker)
    {
        if (!attacker.IsAlive()) return true;
        if (attacker.GetComponentInParent<VehicleControl>() is { } car) return car.Status == VehicleStatus.Player;
        return attacker.GetComponentInParent<AIBehaviour>() is null;
    }

    /// <summary>
    /// An officer leaves the police count, anyone else the civilian one, unless his despawn component says he was
    /// never counted as a person (a traffic car's driver). The body is not counted out a second time when it is later
    /// left behind: its despawn component stops, and the removal 15 s on takes it.
    /// </summary>
    private void LowerCounter()
    {
        var despawn = GetComponent<DespawnByDistance>();
        if (despawn is { cop: true })
        {
            if (WantedLevelManager.Instance is { } wanted) wanted.currentNumberOfCopNpcsInScene--;
        }
        else if ((despawn is null || despawn.human) && AIContoller.manager is { } population) population.currentHumans--;
        if (despawn is not null) despawn.enabled = false;
    }

    private void DropCash()
    {
        if (!cashPickup.IsAlive()) return;
        var copies = Rng.Range(0, MaxCashCopies + 1);
        var origin = transform.position;
        for (var i = 0; i < copies; i++)
        {
            var x = Rng.Range(-CashScatter, CashScatter);
            var z = Rng.Range(-CashScatter, CashScatter);
            Instantiate(cashPickup, origin + new Vector3(x, CashHeight, z), Quaternion.Identity);
        }
    }

    /// <summary>Turns the person into a ragdoll and plays a death cry.</summary>
    public void Die()
    {
        if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        if (GetComponent<Collider>() is { } own) own.isTrigger = true;
        if (animator.IsAlive()) animator.enabled = false;
        if (GetComponent<ThirdPersonCharacter>() is { } motor) motor.enabled = false;
        DisableRagdoll(true);
        // One cry a death: the walking controller's own death routine may have started it already.
        if (deathSoundClips.Count > 0 && GetComponent<AudioSource>() is { isPlaying: false } source)
        {
            source.clip = deathSoundClips[Rng.Range(0, deathSoundClips.Count)];
            source.Play();
        }
    }

    /// <summary>Despite the name, true switches the ragdoll on: bone bodies dynamic, bone colliders enabled.</summary>
    public void DisableRagdoll(bool active)
    {
        if (!root.IsAlive()) return;
        foreach (var b in root.GetComponentsInChildren<Rigidbody>(true)) b.isKinematic = !active;
        foreach (var c in root.GetComponentsInChildren<Collider>(true)) c.enabled = active;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.collider.CompareTag(VehicleTag) || collision.rigidbody is null) return;
        // The speed it came in at: by the time of the call the solver has already slowed it on this person.
        if (collision.otherVelocity.Length() <= LethalVehicleSpeed) return;
        GetDamage(maxHealth + 1f, collision.gameObject);
        Die();
    }

    void IDumpState.WriteDump(Utf8JsonWriter writer) => HealthDump.Write(writer, "health", health);
}

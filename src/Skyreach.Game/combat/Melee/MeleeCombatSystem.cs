using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Combat;

/// <summary>
/// Punches and kicks for the hero and the people of the city. Callers only set the attack input; the attack
/// animations call <see cref="ApplyDamageToTarget"/> at their moment of impact.
/// </summary>
public sealed class MeleeCombatSystem : Behaviour
{
    private static readonly int OnGroundId = Animator.StringToHash("OnGround");
    private static readonly int IsHoldingWeaponId = Animator.StringToHash("isHoldingWeapon");
    private static readonly int ForwardId = Animator.StringToHash("Forward");
    private const string MeleeAttackTrigger = "meleeAttack";

    // Running this fast, the body is in no pose to throw a blow.
    private const float MaxForwardForBlow = 1.5f;

    public bool canAttack;
    public bool attack;

    /// <summary>Seconds between two blows.</summary>
    public float waitForNextCombo;

    /// <summary>Seconds since the last blow.</summary>
    public float counter;

    public float detectionRadius;
    public int detectableLayers;
    public List<AudioClip> hitSounds = new();
    public List<AudioClip> airWooshSounds = new();

    private Animator? animator;
    private AudioSource? audioSource;

    // One impact rarely touches more than a handful of colliders; the buffers keep the impact allocation-free.
    private readonly Collider[] overlaps = new Collider[32];

    public override void Start()
    {
        animator = GetComponent<Animator>();
        var holder = new GameObject("MeleeAudio", transform) { layer = gameObject.layer };
        holder.transform.localPosition = Vector3.Zero;
        audioSource = holder.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        audioSource.loop = false;
    }

    public override void Update()
    {
        canAttack = animator.IsAlive() && animator.GetBool(OnGroundId) && !animator.GetBool(IsHoldingWeaponId) &&
                    animator.GetFloat(ForwardId) < MaxForwardForBlow;
        if (counter < waitForNextCombo) counter += Time.deltaTime;
        if (canAttack && counter >= waitForNextCombo && attack)
        {
            counter = 0f;
            Attack();
        }
    }

    public void SetMeleeAttackInput(bool attack) => this.attack = attack;

    public void Attack()
    {
        if (animator.IsAlive()) animator.SetTrigger(MeleeAttackTrigger);
    }

    /// <summary>The blow's moment of impact, called by the attack animation with that blow's damage.</summary>
    public void ApplyDamageToTarget(float damage)
    {
        var centre = transform.position + transform.up + transform.forward * 0.4f;
        var count = Physics.OverlapSphereNonAlloc(centre, detectionRadius, overlaps, detectableLayers, HeroQueries.Triggers);
        for (var i = 0; i < count; i++)
        {
            // Self first, then the nearest ancestor: limbs and props carry their owner's health.
            var target = overlaps[i].gameObject.GetComponentInParent<IDamageable>();
            overlaps[i] = null!;
            var hit = target is not null;
            // Each collider in reach is a blow of its own: a body with two colliders in the sphere is hurt twice.
            if (hit) target!.GetDamage(damage, gameObject);
            PlayAudio(hit);
        }
        if (count == 0) PlayAudio(false);
    }

    public void PlayAudio(bool hit)
    {
        if (!audioSource.IsAlive()) return;
        var clips = hit ? hitSounds : airWooshSounds;
        if (clips.Count > 0) audioSource.clip = clips[Rng.Range(0, clips.Count)];
        // A clip left from an earlier call still plays when this list is empty.
        if (audioSource.clip is not null) audioSource.Play();
    }
}

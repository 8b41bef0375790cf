using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Combat;

/// <summary>
/// Punches and kicks for the hero and the people of the city. Callers only set the attack input; the attack
/// animations call <see cref="ApplyDamageToTarget"/> at their moment of impact.
/// </summary>
public sealed class MeleeCombatSystem : Behaviour, IReusable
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

    /// <summary>
    /// A person or car within this many metres in front (see <see cref="assistAngle"/>) is turned to and stepped up
    /// to as a blow starts, so the blow lands; 0 leaves the blow where the body faces.
    /// </summary>
    public float assistRange;

    /// <summary>Degrees either side of the body's facing, or of the camera's, that count as in front.</summary>
    public float assistAngle;

    /// <summary>The blow's target; valid while it lives.</summary>
    public Transform? assistTarget;

    private Animator? animator;
    private AudioSource? audioSource;
    private Rigidbody? body;
    private PlayerCamera? playerCam;
    private Vector3 lungeStep;
    private int lungeSteps;

    // One impact rarely touches more than a handful of colliders; the buffers keep the impact allocation-free.
    private readonly Collider[] overlaps = new Collider[32];

    /// <summary>How far in front of the body the blow's target is brought: well inside the strike sphere.</summary>
    public const float StrikeGap = 0.6f;

    /// <summary>Seconds the step up to a target takes: the blows' wind-up, before their impact.</summary>
    public const float LungeTime = 0.2f;

    /// <summary>Degrees the camera looks aside of the line to the target, so the hero's back does not hide it.</summary>
    public const float FightViewAside = 30f;

    /// <summary>Degrees the camera may already be off that view before it is turned.</summary>
    public const float FightViewSlack = 20f;

    /// <summary>Close by, metres, someone at the hero's side also draws the blow (up to <see cref="BesideAngle"/> from his facing).</summary>
    public const float BesideReach = 1.6f;

    public const float BesideAngle = 100f;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        body = GetComponent<Rigidbody>();
        // A fighter back from the pool keeps the source it made.
        if (audioSource.IsAlive()) return;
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

    void IReusable.OnReuse()
    {
        canAttack = false;
        attack = false;
        counter = 0f;
        assistTarget = null;
        lungeSteps = 0;
        lungeStep = Vector3.Zero;
    }

    public void Attack()
    {
        if (animator.IsAlive()) animator.SetTrigger(MeleeAttackTrigger);
        if (assistRange > 0f) Assist();
    }

    public override void FixedUpdate()
    {
        if (lungeSteps <= 0) return;
        lungeSteps--;
        if (body.IsAlive() && !body!.isKinematic) body.MovePosition(body.position + lungeStep);
        else transform.position += lungeStep;
    }

    public override void OnDisable() => lungeSteps = 0;

    /// <summary>Turns to the nearest person or car in front, steps up to it, and turns the camera to show the fight.</summary>
    private void Assist()
    {
        if (FindTarget(out var point) is not { } found) return;
        assistTarget = found;
        var to = point - transform.position;
        to.Y = 0f;
        var distance = to.Length();
        if (distance < 1e-4f) return;
        var heading = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        transform.rotation = Rot.Euler(0f, heading, 0f);

        var gap = distance - StrikeGap;
        lungeSteps = gap > 0f ? Math.Max(1, (int)MathF.Ceiling(LungeTime / Time.fixedDeltaTime)) : 0;
        if (lungeSteps > 0) lungeStep = to / distance * (gap / lungeSteps);

        if (!playerCam.IsAlive()) playerCam = Camera.main?.GetComponent<PlayerCamera>();
        if (playerCam is null || !ReferenceEquals(playerCam.target, transform)) return;
        // From behind and a little aside, over the shoulder the camera already looks past.
        var view = heading - FightViewAside;
        if (MathF.Abs(Mathf.DeltaAngle(playerCam.requestedYaw, view)) > FightViewSlack) playerCam.requestedYaw = view;
    }

    /// <summary>The living person or car in front within reach that is nearest, and the nearest point of it.</summary>
    private Transform? FindTarget(out Vector3 point)
    {
        point = default;
        Transform? best = null;
        var bestScore = float.MaxValue;
        var t = transform;
        var from = t.position;
        var facing = Flat(t.forward);
        var cam = Camera.main;
        var looking = cam is null ? facing : Flat(cam.transform.forward);
        var cos = MathF.Cos(assistAngle * Mathf.Deg2Rad);
        var besideCos = MathF.Cos(BesideAngle * Mathf.Deg2Rad);
        var count = Physics.OverlapSphereNonAlloc(from + Vector3.UnitY, assistRange + 1f, overlaps, detectableLayers, HeroQueries.Triggers);
        for (var i = 0; i < count; i++)
        {
            var collider = overlaps[i];
            overlaps[i] = null!;
            if (collider.GetComponentInParent<IDamageable>() is not Component c || c.gameObject == gameObject) continue;
            if (c is not (NPCHealthManager or VehicleHealthManager) || ((IDamageable)c).GetCurrentHealth() <= 0f) continue;
            var near = collider.ClosestPoint(from + Vector3.UnitY);
            var to = near - from;
            to.Y = 0f;
            var distance = to.Length();
            if (distance > assistRange) continue;
            var dir = distance > 1e-4f ? to / distance : facing;
            var ahead = MathF.Max(Vector3.Dot(dir, facing), Vector3.Dot(dir, looking));
            if (ahead < cos && !(distance <= BesideReach && Vector3.Dot(dir, facing) >= besideCos)) continue;
            // The nearest, and of two as near the one more in front.
            var score = distance * (2f - ahead);
            if (score >= bestScore) continue;
            bestScore = score;
            best = c.transform;
            point = near;
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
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
            if (hit) Hits.Deal(target!, damage, gameObject, gameObject);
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

using System.Numerics;
using Skyreach.Combat;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Hero;

/// <summary>
/// The hero's death, run by his health's death hooks: every control and ability stops at once, the body falls as a
/// ragdoll from the speed it had, and the camera stays on it.
/// </summary>
public sealed class HeroDeath : Behaviour
{
    /// <summary>The camera looks down on the body from a little further back; degrees and metres.</summary>
    public const float CameraPitch = 40f;
    public const float CameraDistance = 3.5f;

    /// <summary>Brings the look point down from the standing pivot to the body lying on the ground.</summary>
    public static readonly Vector3 CameraOffset = new(0f, -1.1f, 0f);

    public bool isDead;

    private readonly List<Behaviour> controls = new();
    private readonly List<Gun> guns = new();
    private GrappleSystem? grapple;
    private WallCrawlingSystem? crawling;
    private LineRenderer? rope;
    private PlayerEffects? effects;
    private Animator? animator;
    private Rigidbody? body;
    private Collider? capsule;
    private Ragdoll? ragdoll;

    public override void Start()
    {
        grapple = GetComponent<GrappleSystem>();
        crawling = GetComponent<WallCrawlingSystem>();
        rope = GetComponent<LineRenderer>();
        effects = GetComponent<PlayerEffects>();
        animator = GetComponent<Animator>();
        body = GetComponent<Rigidbody>();
        capsule = GetComponent<CapsuleCollider>();
        ragdoll = GetComponent<Ragdoll>();
        Add<ThirdPersonUserControl>();
        Add<ThirdPersonCharacter>();
        Add<OtherInputs>();
        Add<GlidingSystem>();
        Add<GrappleSystem>();
        Add<GrapplingRope>();
        Add<WallCrawlingSystem>();
        Add<LaserAttack>();
        Add<MeleeCombatSystem>();
        Add<WeaponManager>();
        Add<EquippingAndUnequipping>();
        Add<IK>();
        Add<PlayerEffects>();
        guns.AddRange(GetComponentsInChildren<Gun>(true));
    }

    private void Add<T>() where T : Behaviour
    {
        if (GetComponent<T>() is { } c) controls.Add(c);
    }

    /// <summary>For the death hooks: play ends here for this hero.</summary>
    public void Die()
    {
        if (isDead) return;
        isDead = true;
        LetGo();
        foreach (var c in controls)
            if (c.IsAlive()) c.enabled = false;
        // Guns read the fire button themselves, and reload on their own when empty.
        foreach (var g in guns)
            if (g.IsAlive()) g.enabled = false;
        FallLimp();
        HoldTheCamera();
    }

    /// <summary>Whatever he was doing ends where it is: no pull, no wall, no rope drawn, no wind.</summary>
    private void LetGo()
    {
        if (grapple is not null)
        {
            grapple.isGrappling = false;
            grapple.wasGrappling = false;
        }
        if (crawling is not null)
        {
            crawling.isCrawling = false;
            crawling.wasCrawling = false;
        }
        if (rope is not null) rope.positionCount = 0;
        if (effects is not null)
        {
            if (effects.fastRunWindEffect.IsAlive()) effects.fastRunWindEffect!.Stop();
            if (effects.windSound.IsAlive()) effects.windSound!.Stop();
        }
    }

    private void FallLimp()
    {
        var velocity = body is not null && !body.isKinematic ? body.velocity : Vector3.Zero;
        // The rig stops posing the bones, and the body's own shape stops holding the ragdoll up.
        if (animator.IsAlive()) animator!.enabled = false;
        if (body is not null)
        {
            body.isKinematic = true;
            body.useGravity = true;
        }
        if (capsule is not null) capsule.enabled = false;
        if (ragdoll is null) return;
        ragdoll.SetActive(true);
        // A fall or a glide goes on as a tumble.
        foreach (var bone in (ragdoll.root ?? transform).GetComponentsInChildren<Rigidbody>(true))
            bone.velocity = velocity;
    }

    private void HoldTheCamera()
    {
        var cam = Camera.main?.GetComponent<PlayerCamera>();
        if (cam is null) return;
        if (ragdoll?.root is { } hips && hips.IsAlive()) cam.target = hips;
        cam.targetOffset = CameraOffset;
        cam.cameraDistance = CameraDistance;
        cam.requestedPitch = MathF.Max(cam.requestedPitch, CameraPitch);
    }
}

using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Hero;

/// <summary>
/// Turns a fall into a glide while the movement input is held, the hero is high enough and not on the rope: the body
/// lies flat, moves forward at a fixed speed and sinks at a fixed rate. Works in the physics step only.
/// </summary>
/// <remarks>Speeds are units per second; the clearance is measured down from 0.5 above the feet.</remarks>
public sealed class GlidingSystem : Behaviour
{
    public const string GlideState = "Glide";

    /// <summary>The clearance ray starts this far above the feet.</summary>
    public const float RayLift = 0.5f;

    public const float GlidingGravity = 1f;
    public const float NormalGravity = 2f;

    private const int UprightAxis = 1;
    private const int FlatAxis = 2;

    private static readonly int OnGroundId = Animator.StringToHash("OnGround");
    private static readonly int GrappleId = Animator.StringToHash("grapple");
    private static readonly int IsGlidingId = Animator.StringToHash("isGliding");

    /// <summary>The glide request from input; cleared here whenever a glide is not possible.</summary>
    public bool isGliding;

    // The glide's tuning comes from the scene (the hero's definition); there is no default of its own.
    public float glidingForwardSpeed;

    /// <summary>The constant sink, used as a downward velocity.</summary>
    public float glidingDownwardForce;

    /// <summary>Minimum clearance below the ray start for a glide.</summary>
    public float groundDetectionRange;

    public int detectableLayers;

    internal Animator? animator;
    internal Rigidbody? rb;
    internal CapsuleCollider? capCollider;
    internal ThirdPersonCharacter? thirdPersonCharacter;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        capCollider = GetComponent<CapsuleCollider>();
        thirdPersonCharacter = GetComponent<ThirdPersonCharacter>();
    }

    /// <summary>Called every frame with whether any movement input is held.</summary>
    public void SetGlideInput(bool glide) => isGliding = glide;

    public override void FixedUpdate()
    {
        if (animator is null || rb is null) return;

        var clearanceBlocked = Physics.Raycast(transform.position + Vector3.UnitY * RayLift, -Vector3.UnitY,
            groundDetectionRange, detectableLayers, HeroQueries.Triggers);

        if (animator.GetBool(OnGroundId)) isGliding = false;
        else if (clearanceBlocked || animator.GetBool(GrappleId)) isGliding = false;
        else if (isGliding && animator.GetCurrentAnimatorStateInfo(0).IsName(GlideState))
        {
            // Only once the controller is in the glide pose; the blend into it is a short, gentler fall.
            rb.MovePosition(rb.position + transform.forward * glidingForwardSpeed * Time.fixedDeltaTime);
            var v = rb.velocity;
            rb.velocity = new Vector3(v.X, -glidingDownwardForce, v.Z);
        }

        if (capCollider is not null) capCollider.direction = isGliding ? FlatAxis : UprightAxis;
        if (thirdPersonCharacter is not null)
            thirdPersonCharacter.m_GravityMultiplier = isGliding ? GlidingGravity : NormalGravity;
        animator.SetBool(IsGlidingId, isGliding);
    }
}

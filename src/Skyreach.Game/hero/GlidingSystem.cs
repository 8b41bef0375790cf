using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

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

    /// <summary>Looking ahead for a wall a little beyond the flat body's front, metres.</summary>
    public const float WallMargin = 0.15f;

    /// <summary>Steps in a row the body may make less than a quarter of its glide before the glide gives up.</summary>
    public const int BlockedSteps = 3;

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

    /// <summary>Camera framing while gliding: raised over the body so it looks along the flight, not at the soles.</summary>
    public Vector3 glidingCamOffset;
    /// <summary>How far back the camera stands while gliding; 0 leaves the camera alone.</summary>
    public float glidingCamDistance;

    internal Animator? animator;
    internal Rigidbody? rb;
    internal CapsuleCollider? capCollider;
    internal ThirdPersonCharacter? thirdPersonCharacter;
    private WallCrawlingSystem? crawling;
    private Vector3 lastPosition;
    private bool moving;
    private int blocked;
    // Held back by something its rays cannot see, the glide waits for the stick to be let go or for the ground.
    private bool heldOff;
    private PlayerCamera? playerCam;
    private bool framing;
    private Vector3 originalCamOffset;
    private float originalCamDistance;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        capCollider = GetComponent<CapsuleCollider>();
        thirdPersonCharacter = GetComponent<ThirdPersonCharacter>();
        crawling = GetComponent<WallCrawlingSystem>();
    }

    /// <summary>Called every frame with whether any movement input is held.</summary>
    public void SetGlideInput(bool glide) => isGliding = glide;

    public override void FixedUpdate()
    {
        if (animator is null || rb is null) return;

        var clearanceBlocked = Physics.Raycast(transform.position + Vector3.UnitY * RayLift, -Vector3.UnitY,
            groundDetectionRange, detectableLayers, HeroQueries.Triggers);

        var climb = false;
        if (!isGliding || animator.GetBool(OnGroundId)) heldOff = false;
        if (heldOff) isGliding = false;
        if (animator.GetBool(OnGroundId)) isGliding = false;
        else if (clearanceBlocked || animator.GetBool(GrappleId)) isGliding = false;
        else if (isGliding && (WallAhead(out climb) || Blocked()))
        {
            // A wall ends the glide: a climbable one is climbed, any other is fallen down, never hung against.
            isGliding = false;
        }
        else if (isGliding && animator.GetCurrentAnimatorStateInfo(0).IsName(GlideState))
        {
            // Only once the controller is in the glide pose; the blend into it is a short, gentler fall.
            rb.MovePosition(rb.position + transform.forward * glidingForwardSpeed * Time.fixedDeltaTime);
            var v = rb.velocity;
            rb.velocity = new Vector3(v.X, -glidingDownwardForce, v.Z);
            moving = true;
        }
        else moving = false;
        if (!isGliding)
        {
            moving = false;
            blocked = 0;
        }
        lastPosition = rb.position;

        if (capCollider is not null) capCollider.direction = isGliding ? FlatAxis : UprightAxis;
        if (thirdPersonCharacter is not null)
            thirdPersonCharacter.m_GravityMultiplier = isGliding ? GlidingGravity : NormalGravity;
        animator.SetBool(IsGlidingId, isGliding);
        Frame(isGliding);
        // The long search of a crawl started from the air finds the face this ray found.
        if (climb) crawling!.StartCrawling(true);
    }

    public override void OnDisable() => Frame(false);

    /// <summary>Puts the camera's glide framing on as a glide begins and gives the old one back as it ends.</summary>
    private void Frame(bool on)
    {
        if (on == framing || glidingCamDistance <= 0f) return;
        if (on && !playerCam.IsAlive()) playerCam = Camera.main?.GetComponent<PlayerCamera>();
        if (!playerCam.IsAlive())
        {
            framing = false;
            return;
        }
        framing = on;
        if (on)
        {
            originalCamOffset = playerCam!.targetOffset;
            originalCamDistance = playerCam.cameraDistance;
            playerCam.targetOffset = glidingCamOffset;
            playerCam.cameraDistance = glidingCamDistance;
        }
        else
        {
            playerCam!.targetOffset = originalCamOffset;
            playerCam.cameraDistance = originalCamDistance;
        }
    }

    /// <summary>
    /// A wall across the glide within reach of the flat body's front, looked for along the crawl's own start ray;
    /// climb says whether it is a surface a rope pull would crawl on.
    /// </summary>
    private bool WallAhead(out bool climb)
    {
        climb = false;
        var t = transform;
        var forward = t.forward;
        var origin = t.position + t.up * WallCrawlingSystem.StartRayLift - forward * WallCrawlingSystem.StartRayBack;
        var front = capCollider is not null ? capCollider.height * 0.5f : 0f;
        var reach = WallCrawlingSystem.StartRayBack + front + glidingForwardSpeed * Time.fixedDeltaTime + WallMargin;
        if (!Physics.Raycast(origin, forward, out var hit, reach, detectableLayers, HeroQueries.Triggers)) return false;
        if (hit.collider is not { } wall) return true;
        var layer = wall.gameObject.layer;
        climb = crawling is not null && crawling.isActiveAndEnabled && layer == Layers.Impact && (crawling.wallLayer & (1 << layer)) != 0;
        return true;
    }

    /// <summary>Something the wall ray missed holds the body back: a post, a corner, a ledge below the ray.</summary>
    private bool Blocked()
    {
        if (!moving) return false;
        var made = Vector3.Dot(rb!.position - lastPosition, transform.forward);
        blocked = made < 0.25f * glidingForwardSpeed * Time.fixedDeltaTime ? blocked + 1 : 0;
        if (blocked >= BlockedSteps) heldOff = true;
        return heldOff;
    }
}

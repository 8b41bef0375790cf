using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Hero;

/// <summary>
/// Sticks the hero to a climbable wall when it walks into one or arrives on the rope, steers it across the surface
/// with the movement input, drops it off on jump, steps it onto the ledge when the wall runs out at the top and stands
/// it up when it crawls down to the ground.
/// </summary>
/// <remarks>
/// Runs in the frame update. While on the wall the motor, the user control and gliding are off and the body is
/// moved directly. Distances are units, <see cref="crawlSpeed"/> units per second.
/// </remarks>
public sealed class WallCrawlingSystem : Behaviour
{
    /// <summary>How far behind the body and above the feet the start-up ray begins.</summary>
    public const float StartRayBack = 0.2f;
    public const float StartRayLift = 1f;

    /// <summary>Gap kept between the wall and the hero's origin.</summary>
    public const float WallGap = 0.3f;

    /// <summary>After a pull the wall may still be a long way ahead along the rope's line.</summary>
    public const float GrappleReachFactor = 100f;

    public const float SnapFactor = 0.7f;
    public const float SnapDistance = 0.1f;
    public const float HeadingFactor = 0.05f;

    public const float DropOffDistance = 1f;
    public const float LedgeRise = 0.5f;
    public const float LedgeStep = 1f;

    /// <summary>How far past the lowest point of the body on the wall the ground counts as reached.</summary>
    public const float GroundMargin = 0.05f;

    /// <summary>The body's up must point at least this far down for the crawl to count as coming down.</summary>
    public const float DownwardMin = 0.1f;

    /// <summary>Steeper than this (the normal's upward part) is more wall than floor.</summary>
    public const float MinGroundNormalY = 0.7f;

    private const float RadToDeg = 57.29578f;

    private static readonly int IsGlidingId = Animator.StringToHash("isGliding");
    private static readonly int GrappleId = Animator.StringToHash("grapple");
    private static readonly int OnGroundId = Animator.StringToHash("OnGround");
    private static readonly int IsCrawlingId = Animator.StringToHash("isCrawling");
    private static readonly int ForwardId = Animator.StringToHash("Forward");

    public bool canCrawl;

    /// <summary>The crawl input, length 0 or 1.</summary>
    public Vector3 move;

    public bool isCrawling;
    public bool cancleCrawl;
    public bool wasCrawling;
    public bool cancledWithJump;
    /// <summary>The crawl is ending because it came down to the ground.</summary>
    public bool cancledOnGround;

    // The crawl's tuning comes from the scene (the hero's definition); there is no default of its own.
    public float crawlSpeed;
    public float wallDetectionRange;
    public int wallLayer;
    public Vector3 crawlingCamOffset;
    /// <summary>How far back the camera stands while crawling, so the wall and the street below both show; 0 keeps it.</summary>
    public float crawlingCamDistance;

    internal Vector3 originalCamOffset;
    internal float originalCamDistance;

    /// <summary>The snap-on target after a crawl starts; zero means none.</summary>
    internal Vector3 newPosition;
    internal Quaternion newRotation = Quaternion.Identity;
    internal Vector3 smoothMove;
    internal Vector3 colliderOriginalOffset;
    /// <summary>Height of the ground the last crawl came down to.</summary>
    internal float groundHeight;

    internal Rigidbody? rb;
    internal ThirdPersonUserControl? thirdPersonControls;
    internal ThirdPersonCharacter? thirdPersonCharacter;
    internal Animator? animator;
    internal CapsuleCollider? capCollider;
    internal PlayerCamera? playerCam;
    internal GlidingSystem? gliding;

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        thirdPersonControls = GetComponent<ThirdPersonUserControl>();
        thirdPersonCharacter = GetComponent<ThirdPersonCharacter>();
        animator = GetComponent<Animator>();
        capCollider = GetComponent<CapsuleCollider>();
        gliding = GetComponent<GlidingSystem>();
        if (capCollider is not null) colliderOriginalOffset = capCollider.center;
        playerCam = Camera.main?.GetComponent<PlayerCamera>();
        if (playerCam is not null) KeepCameraFraming(playerCam);
    }

    private void KeepCameraFraming(PlayerCamera cam)
    {
        originalCamOffset = cam.targetOffset;
        originalCamDistance = cam.cameraDistance;
    }

    /// <summary>This frame's movement input (normalised here) and a fresh jump press.</summary>
    public void SetCrawlInput(Vector3 move, bool cancle)
    {
        this.move = move == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(move);
        cancleCrawl = cancle;
    }

    /// <summary>Attaches to a wall straight ahead if there is one; after a pull the search reaches much further.</summary>
    public void StartCrawling(bool wasGrappling)
    {
        if (isCrawling) return;
        var t = transform;
        var forward = t.forward;
        var origin = t.position + t.up * StartRayLift - forward * StartRayBack;
        var range = wallDetectionRange * (wasGrappling ? GrappleReachFactor : 1f);
        if (Physics.Raycast(origin, forward, out var hit, range, wallLayer, HeroQueries.Triggers))
        {
            isCrawling = true;
            newPosition = hit.point - forward * WallGap;
            newRotation = FacingWall(hit.normal);
            // A fresh crawl heads where the stick points, not where the last one was going: a hero who came down a
            // wall and walks back into it would otherwise start off downward and stand straight up again.
            smoothMove = Vector3.Zero;
        }
        move = Vector3.Zero;
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    public override void Update()
    {
        if (animator is null || rb is null) return;

        canCrawl = !animator.GetBool(IsGlidingId) && !animator.GetBool(GrappleId) && animator.GetBool(OnGroundId);

        // A pull fired from the wall takes the hero off it at once.
        if (animator.GetBool(GrappleId) && wasCrawling)
        {
            isCrawling = false;
            CancleCrawl();
        }

        // Not while the last crawl still winds up: a jump off with the stick held would stick straight back on.
        if (canCrawl && move != Vector3.Zero && !wasCrawling) StartCrawling(false);

        if (isCrawling) Crawl();
        else if (wasCrawling) CancleCrawl();

        animator.SetBool(IsCrawlingId, isCrawling);
    }

    private void Crawl()
    {
        var t = transform;
        rb!.useGravity = false;
        SetControls(false);
        wasCrawling = true;

        if (cancleCrawl)
        {
            // The rest of the frame still runs; the wind-up comes next frame.
            cancledWithJump = true;
            isCrawling = false;
        }

        if (newPosition != Vector3.Zero)
        {
            t.position = Vector3.Lerp(t.position, newPosition, SnapFactor);
            t.rotation = Rot.Lerp(t.rotation, newRotation, SnapFactor);
            if (Vector3.Distance(t.position, newPosition) < SnapDistance)
            {
                t.SetPositionAndRotation(newPosition, newRotation);
                newPosition = Vector3.Zero;
            }
        }

        // Re-aligning to the surface every frame carries the hero round bends.
        if (Physics.Raycast(t.position, t.forward, out var hit, 2f * wallDetectionRange, wallLayer, HeroQueries.Triggers))
        {
            t.rotation = FacingWall(hit.normal);
        }
        else
        {
            isCrawling = false;
            cancledWithJump = false;
        }

        smoothMove = Vector3.Lerp(smoothMove, move, HeadingFactor);
        if (smoothMove != Vector3.Zero)
        {
            // Pushing up climbs; pushing sideways rolls the body so its up points along the wall that way.
            var e = t.eulerAngles;
            t.eulerAngles = new Vector3(e.X, e.Y, MathF.Atan2(-smoothMove.X, smoothMove.Z) * RadToDeg);
        }

        var still = move == Vector3.Zero;
        rb.isKinematic = still;
        // Left-over walking or pull speed would slide the body off the wall.
        if (!still) rb.velocity = Vector3.Zero;
        // Crawling on down would bury him in the pavement; once he reaches it he gets back on his feet.
        if (!still && ReachesGround(t))
        {
            isCrawling = false;
            cancledOnGround = true;
        }
        else rb.position += t.up * crawlSpeed * move.Length() * Time.deltaTime;

        animator!.SetFloat(ForwardId, move.Length());
        animator.SetBool(OnGroundId, true);
        if (capCollider is not null) capCollider.center = Vector3.Zero;
        if (CameraScript() is { } cam)
        {
            cam.targetOffset = crawlingCamOffset;
            if (crawlingCamDistance > 0f) cam.cameraDistance = crawlingCamDistance;
        }
    }

    /// <summary>Winds a crawl up: body, controls and camera back, the hero upright, then off the wall or onto the ledge.</summary>
    public void CancleCrawl()
    {
        var t = transform;
        if (rb is not null)
        {
            rb.useGravity = true;
            rb.isKinematic = false;
        }
        SetControls(true);
        t.rotation = Rot.Euler(0f, t.eulerAngles.Y, 0f);
        if (capCollider is not null) capCollider.center = colliderOriginalOffset;
        if (CameraScript() is { } cam)
        {
            cam.targetOffset = originalCamOffset;
            if (crawlingCamDistance > 0f) cam.cameraDistance = originalCamDistance;
        }

        // Measured along the now upright hero.
        if (cancledOnGround)
        {
            // As far back as a jump drops him: any nearer, the start-up ray still reaches the wall he faces and the
            // stick he holds to walk away would stick him straight back on.
            var back = t.position - t.forward * DropOffDistance;
            t.position = new Vector3(back.X, groundHeight, back.Z);
        }
        else if (cancledWithJump) t.position -= t.forward * DropOffDistance;
        else t.position += t.up * LedgeRise + t.forward * LedgeStep;
        wasCrawling = false;
        cancledOnGround = false;
    }

    /// <summary>Whether this frame's crawl is coming down and the ground is within reach of the body; keeps its height.</summary>
    private bool ReachesGround(Transform t)
    {
        var up = t.up;
        // Only on the way down: a crawl starts with the feet on the street and may climb or cross from there.
        if (up.Y > -DownwardMin || capCollider is null) return false;
        // On the wall the capsule is centred on the origin along the body's up.
        var reach = (capCollider.height * 0.5f - capCollider.radius) * MathF.Abs(up.Y) + capCollider.radius + GroundMargin;
        if (!Physics.Raycast(t.position, -Vector3.UnitY, out var hit, reach, ThirdPersonCharacter.GroundLayers, HeroQueries.Triggers)
            || hit.normal.Y < MinGroundNormalY)
            return false;
        groundHeight = hit.point.Y;
        return true;
    }

    /// <summary>Turns the world forward axis onto the reversed wall normal: the hero faces into the wall.</summary>
    private static Quaternion FacingWall(Vector3 normal) => Rot.FromToRotation(Vector3.UnitZ, -normal);

    private void SetControls(bool on)
    {
        if (thirdPersonControls is not null) thirdPersonControls.enabled = on;
        if (thirdPersonCharacter is not null) thirdPersonCharacter.enabled = on;
        if (gliding is not null) gliding.enabled = on;
    }

    private PlayerCamera? CameraScript()
    {
        // A camera made after the hero is picked up on first use; it has never had the crawl offset.
        if (playerCam.IsAlive()) return playerCam;
        playerCam = Camera.main?.GetComponent<PlayerCamera>();
        if (playerCam is not null) KeepCameraFraming(playerCam);
        return playerCam;
    }
}

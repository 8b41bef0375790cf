using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Hero;

/// <summary>
/// Fires the rope at whatever lies at the centre of the screen and pulls the hero straight to it, a fixed distance per
/// physics step; a second press or the jump button lets go, and arriving at an "Impact" wall hands over to crawling.
/// </summary>
public sealed class GrappleSystem : Behaviour
{
    public const string HelperName = "Grapple Helper";

    /// <summary>The pull counts as arrived this close to the grapple point, in metres.</summary>
    public const float ArrivalDistance = 5f;

    private static readonly int GrappleId = Animator.StringToHash("grapple");
    private static readonly int OnGroundId = Animator.StringToHash("OnGround");

    internal bool grapple;
    internal bool cancleGrapple;
    public bool isGrappling;
    internal bool wasGrappling;
    internal bool cancledByJump;
    internal GameObject? grappleHelper;
    internal Transform? grappledTransform;
    internal Vector3 originalRotation;

    // The pull's tuning comes from the scene (the hero's definition); there is no default of its own.
    public Transform? ropeStartPoint;
    /// <summary>Metres per physics step, not scaled by the step length; keep it below 10 or the arrival zone can be skipped.</summary>
    public float grappleMoveSpeed;
    /// <summary>Metres.</summary>
    public float grappleRange;
    public int detectableLayers;
    public Vector3 grappleCameraOffset;
    /// <summary>Played once when the rope catches; none is silent.</summary>
    public AudioClip? ropeSound;

    internal Vector3 originalCameraOffset;
    internal Camera? camera;
    internal PlayerCamera? playerCamScript;
    internal Rigidbody? rb;
    internal Animator? animator;
    internal CapsuleCollider? capCollider;
    internal ThirdPersonUserControl? thirdPersonControls;
    private AudioSource? audioSource;
    private WallCrawlingSystem? crawling;

    public override void Start()
    {
        grappleHelper = new GameObject(HelperName);
        FindCamera();
        if (playerCamScript is not null) originalCameraOffset = playerCamScript.targetOffset;
        originalRotation = transform.eulerAngles;

        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        capCollider = GetComponent<CapsuleCollider>();
        thirdPersonControls = GetComponent<ThirdPersonUserControl>();
        audioSource = GetComponent<AudioSource>();
        crawling = GetComponent<WallCrawlingSystem>();
    }

    public override void OnDestroy()
    {
        if (grappleHelper.IsAlive()) Destroy(grappleHelper!);
    }

    /// <summary>This frame's requests: a fresh fire press and a fresh jump press.</summary>
    public void SetGrappleInput(bool grapple, bool cancle)
    {
        this.grapple = grapple;
        cancleGrapple = cancle;
    }

    /// <summary>The world point the rope is fixed to.</summary>
    public Vector3 GetGrapplePoint() => grappleHelper.IsAlive() ? grappleHelper!.transform.position : transform.position;

    public override void Update()
    {
        if (grapple)
        {
            // A press during a pull lets go; the wind-up follows in the next physics step.
            if (isGrappling) isGrappling = false;
            else TryFire();
        }
        animator?.SetBool(GrappleId, isGrappling);
    }

    public override void FixedUpdate()
    {
        if (isGrappling)
        {
            wasGrappling = true;
            animator?.SetBool(OnGroundId, false);
            if (cancleGrapple)
            {
                cancledByJump = true;
                isGrappling = false;
            }
            MoveTowards(GetGrapplePoint(), grappleMoveSpeed);

            if (rb is not null) rb.isKinematic = true;
            // Lie along the flight: the hero faces the target, so its forward axis is the direction of travel.
            if (capCollider is not null) capCollider.direction = 2;
            if (playerCamScript.IsAlive()) playerCamScript!.targetOffset = grappleCameraOffset;
            if (thirdPersonControls is not null) thirdPersonControls.enabled = false;
        }
        else if (wasGrappling)
        {
            CancleGrapple();
            // A jump is a deliberate let-go: never stick to the wall after it.
            if (!cancledByJump && grappledTransform.IsAlive() && grappledTransform!.gameObject.layer == Layers.Impact)
                crawling?.StartCrawling(true);
            grappledTransform = null;
        }
    }

    /// <summary>One pull step of speed metres toward point; arriving within <see cref="ArrivalDistance"/> ends the pull.</summary>
    public void MoveTowards(Vector3 point, float speed)
    {
        var direction = Vec.Normalized(point - transform.position);
        transform.position += direction * speed;
        if (Vector3.Distance(transform.position, point) < ArrivalDistance)
        {
            cancledByJump = false;
            isGrappling = false;
        }
    }

    /// <summary>Winds a finished pull up: camera, controls and body back, and the hero upright with its new yaw.</summary>
    public void CancleGrapple()
    {
        if (playerCamScript.IsAlive()) playerCamScript!.targetOffset = originalCameraOffset;
        if (thirdPersonControls is not null) thirdPersonControls.enabled = true;
        if (rb is not null) rb.isKinematic = false;
        transform.eulerAngles = new Vector3(originalRotation.X, transform.eulerAngles.Y, originalRotation.Z);
        if (capCollider is not null) capCollider.direction = 1;
        wasGrappling = false;
    }

    private void TryFire()
    {
        // Only on a press: a camera made after the hero (or a new one) is picked up here.
        if (!camera.IsAlive()) FindCamera();
        if (camera is null) return;

        var view = camera.transform;
        if (!Physics.Raycast(view.position, view.forward, out var hit, grappleRange, detectableLayers, HeroQueries.Triggers))
            return;

        isGrappling = true;
        grappledTransform = hit.transform;
        grappleHelper!.transform.position = hit.point;
        transform.LookAt(hit.point);
        audioSource?.PlayOneShot(ropeSound);
    }

    private void FindCamera()
    {
        camera = Camera.main;
        playerCamScript = camera?.GetComponent<PlayerCamera>();
    }
}

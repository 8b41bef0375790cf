using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Vehicles;

/// <summary>
/// Flies the helicopter: while its rotors turn fast enough it climbs, strafes, flies forward and turns on smoothed
/// speeds, tilting its visible body into the motion, and hovers still when nothing is asked of it; below that it falls
/// and tumbles under gravity.
/// </summary>
/// <remarks>
/// Speeds are metres per second, angles degrees; the yaw rate is degrees per second at full input. The body is moved
/// by position requests, one per physics step, each carrying every offset asked for since the previous step.
/// </remarks>
public sealed class Movement : Behaviour
{
    private float vertical, horizontal, upDown;
    private float rotate;
    private bool engineEnabled;

    /// <summary>Top forward and sideways speed.</summary>
    public float movementSpeed;

    /// <summary>Seconds over which forward, sideways, tilt and yaw ease in and out.</summary>
    public float movementSmoothness;

    /// <summary>Tilt of the body at full input.</summary>
    public float movementAngle = 30f;

    /// <summary>Yaw rate at full input.</summary>
    public float yRotationSpeed = 10f;

    /// <summary>Fraction of <see cref="fanRotationSpeed"/> the rotors must pass before the helicopter flies.</summary>
    public float moveOnPercentage;

    /// <summary>Top climb speed.</summary>
    public float upDownSpeed;
    public float upDownSmoothness;

    /// <summary>The rotor speed the engine spins up to.</summary>
    public float fanRotationSpeed;

    /// <summary>The visible body, a child of the root, tilted with the motion.</summary>
    public Transform? bodyTransform;

    /// <summary>What a descent comes down onto and stops at; none lets it sink through.</summary>
    public int groundLayers;

    private float zVel, verticalVel;
    private float xVel, horizontalVel;
    private float yVelocity, upDownVel;
    private float xAngle, xAngleVelocity;
    private float zAngle, zAngleVelocity;
    private float yAngle, yAngleVelocity;

    private Rigidbody? rb;
    private Rotator? rotator;
    private HeliAudioManager? audioManager;

    /// <summary>Offsets asked for since the last physics step; the next step takes them all at once.</summary>
    private Vector3 unsettled;
    private bool flying;

    /// <summary>The corners and middle of the underside, in the helicopter's own space.</summary>
    private readonly Vector3[] underside = new Vector3[5];
    private int undersideCount;

    /// <summary>How far above the underside the rays down start, so a skid pressed into the ground still sees it.</summary>
    private const float ProbeLift = 0.3f;

    private const RigidbodyConstraints FlightLocks = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>Whether the rotors turned fast enough to fly in the last frame.</summary>
    public bool Flying => flying;

    internal float ClimbSpeed => yVelocity;
    internal float ForwardSpeed => zVel;
    internal float SideSpeed => xVel;
    internal float YawRate => yAngle;
    internal bool EngineEnabled => engineEnabled;

    public override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        rotator = GetComponent<Rotator>();
        audioManager = GetComponent<HeliAudioManager>();
        FindUnderside();
    }

    /// <summary>The lowest solid box's bottom face: its four corners and its middle.</summary>
    private void FindUnderside()
    {
        BoxCollider? lowest = null;
        foreach (var box in GetComponents<BoxCollider>())
            if (!box.isTrigger && (lowest is null || box.center.Y - box.size.Y * 0.5f < lowest.center.Y - lowest.size.Y * 0.5f)) lowest = box;
        if (lowest is null) return;
        var c = lowest.center;
        var h = lowest.size * 0.5f;
        var y = c.Y - h.Y;
        underside[0] = new Vector3(c.X, y, c.Z);
        underside[1] = new Vector3(c.X - h.X, y, c.Z - h.Z);
        underside[2] = new Vector3(c.X + h.X, y, c.Z - h.Z);
        underside[3] = new Vector3(c.X - h.X, y, c.Z + h.Z);
        underside[4] = new Vector3(c.X + h.X, y, c.Z + h.Z);
        undersideCount = 5;
    }

    /// <summary>Stores the inputs; the yaw is held to −1…1.</summary>
    public void SetInputs(float vertical, float horizontal, float upDown, bool engineEnabled, float rotate)
    {
        this.vertical = vertical;
        this.horizontal = horizontal;
        this.upDown = upDown;
        this.engineEnabled = engineEnabled;
        this.rotate = Mathf.Clamp(rotate, -1f, 1f);
    }

    // The step about to run takes the requests made so far.
    public override void FixedUpdate() => unsettled = Vector3.Zero;

    public override void Update()
    {
        rotator?.Rotate(engineEnabled, fanRotationSpeed);
        // Turning on the spot is not moving: it hovers while it turns.
        var moving = vertical != 0f || horizontal != 0f || upDown != 0f;
        var speed = rotator?.GetCurrentRotationSpeed() ?? 0f;
        flying = speed > fanRotationSpeed * moveOnPercentage;
        if (rb is not null)
        {
            if (flying) Fly(rb, moving);
            else Fall(rb);
        }
        audioManager?.SetPitch(engineEnabled, moving);
    }

    private void Fly(Rigidbody body, bool moving)
    {
        var e = transform.eulerAngles;
        if (e.X != 0f || e.Z != 0f) transform.rotation = Rot.Euler(0f, e.Y, 0f);
        if (body.useGravity) body.useGravity = false;

        SetUpDown();
        SetHorizontal();
        SetVertical();
        if (bodyTransform is not null) bodyTransform.localEulerAngles = new Vector3(xAngle, 0f, -zAngle);
        SetYRotation();

        if (body.constraints != FlightLocks) body.constraints = FlightLocks;
        if (!moving) body.velocity = Vector3.Zero;
    }

    private static void Fall(Rigidbody body)
    {
        if (body.constraints != RigidbodyConstraints.None) body.constraints = RigidbodyConstraints.None;
        if (!body.useGravity)
        {
            body.useGravity = true;
            body.WakeUp();
        }
    }

    /// <summary>Climb or descend on the smoothed climb speed.</summary>
    public void SetUpDown()
    {
        yVelocity = Mathf.SmoothDamp(yVelocity, upDownSpeed * upDown, ref upDownVel, upDownSmoothness);
        var dy = yVelocity * Time.deltaTime;
        // Moved by position, a descent would be carried into the ground: it comes down onto it instead.
        if (dy < 0f) dy = -MathF.Min(-dy, Clearance(-dy));
        Move(Vector3.UnitY * dy);
    }

    /// <summary>Strafe on the smoothed sideways speed, rolling the body toward it.</summary>
    public void SetHorizontal()
    {
        xVel = Mathf.SmoothDamp(xVel, movementSpeed * horizontal, ref horizontalVel, movementSmoothness);
        Move(transform.right * (xVel * Time.deltaTime));
        zAngle = Mathf.SmoothDamp(zAngle, movementAngle * horizontal, ref zAngleVelocity, movementSmoothness);
    }

    /// <summary>Fly forward or back on the smoothed speed, pitching the body toward it.</summary>
    public void SetVertical()
    {
        zVel = Mathf.SmoothDamp(zVel, movementSpeed * vertical, ref verticalVel, movementSmoothness);
        Move(transform.forward * (zVel * Time.deltaTime));
        xAngle = Mathf.SmoothDamp(xAngle, movementAngle * vertical, ref xAngleVelocity, movementSmoothness);
    }

    /// <summary>Turn about the world's vertical at the smoothed yaw rate.</summary>
    public void SetYRotation()
    {
        yAngle = Mathf.SmoothDamp(yAngle, rotate * yRotationSpeed, ref yAngleVelocity, movementSmoothness);
        // A rate, not a step: the same turn whatever the frame rate.
        if (rb is not null) rb.angularVelocity = Vector3.UnitY * (yAngle * Mathf.Deg2Rad);
    }

    /// <summary>How far the underside may come down, up to depth, before it meets the ground.</summary>
    private float Clearance(float depth)
    {
        if (groundLayers == 0 || undersideCount == 0 || rb is null) return depth;
        var at = rb.position + unsettled;
        var rotation = transform.rotation;
        var room = depth;
        for (var i = 0; i < undersideCount; i++)
        {
            var from = at + Vector3.Transform(underside[i], rotation) + Vector3.UnitY * ProbeLift;
            if (Physics.Raycast(from, -Vector3.UnitY, out var hit, depth + ProbeLift, groundLayers, QueryTriggerInteraction.Ignore))
                room = MathF.Min(room, MathF.Max(0f, hit.distance - ProbeLift));
        }
        return room;
    }

    /// <summary>Adds an offset to the position asked for in the coming step, which moves by all of them together.</summary>
    private void Move(Vector3 offset)
    {
        if (rb is null || offset == Vector3.Zero) return;
        unsettled += offset;
        rb.MovePosition(rb.position + unsettled);
        if (rb.IsSleeping()) rb.WakeUp();
    }
}

using System.Numerics;
using Jitter2.Dynamics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>
/// A car's wheel: a ray-cast suspension with spring, damper and travel, and a tyre with forward and sideways
/// friction curves, driven by motor and brake torque and turned by a steering angle. It sits on a child object of
/// the car's <see cref="Rigidbody"/> and is no shape in the solver: every physics substep it casts a ray down,
/// pushes the body up at the contact point and grips the ground there.
/// </summary>
/// <remarks>
/// The object's position is the top of the wheel's travel (the wheel centre fully compressed); hanging free the
/// centre is <see cref="suspensionDistance"/> further down the object's up axis. The wheel rolls along the
/// object's forward axis turned by <see cref="steerAngle"/> and spins about its right axis.
/// <para>
/// Units: metres, kilograms, newtons and newton-metres; slips in metres per second; friction curve values in
/// newtons of grip at a load of <see cref="WheelFrictionCurve.NominalLoad"/>, scaled by the wheel's real load (see
/// <see cref="WheelFrictionCurve"/>). Lengths are not scaled by the objects' scale. Results (<see cref="rpm"/>,
/// <see cref="isGrounded"/>, <see cref="GetGroundHit"/>) are those of the last physics step.
/// </para>
/// <para>
/// The tyre's spin inertia is that of a solid disc, ½ · mass · radius², with the mass taken as at most a
/// twentieth of the car's: a wheel weighed like a car would otherwise turn the car into a flywheel. Rolling
/// resistance is 0.015 of the load.
/// </para>
/// </remarks>
public sealed class WheelCollider : Behaviour, IReusable
{
    [SerializeField] private float radiusValue = 0.5f;
    [SerializeField] private float massValue = 20f;
    [SerializeField] private float suspensionDistanceValue = 0.3f;
    [SerializeField] private JointSpring suspensionSpringValue = new(35000f, 4500f);
    [SerializeField] private float forceAppPointDistanceValue;
    [SerializeField] private WheelFrictionCurve forwardFrictionValue = new(1f, 7500f, 5f, 6000f);
    [SerializeField] private WheelFrictionCurve sidewaysFrictionValue = new(1f, 7500f, 4f, 6000f);
    [SerializeField] private float motorTorqueValue;
    [SerializeField] private float brakeTorqueValue;
    [SerializeField] private float steerAngleValue;
    [SerializeField] private int layerMaskValue = Layers.DefaultRaycastLayers;

    // Registration; owned by PhysicsWorld, never copied by Instantiate.
    internal PhysicsWorld? world;
    internal bool queued;
    internal Rigidbody? body;
    internal bool wake;

    // Mount in the body object's unscaled frame, refreshed before each step.
    internal Vector3 mountPosition;
    internal Quaternion mountRotation = Quaternion.Identity;

    // Running state, as of the last substep.
    internal float spin;
    internal float spinAngle;
    internal bool grounded;
    internal float compression;
    internal WheelHit hit;
    internal int groundVersion;
    internal float restBrake;
    // Spin asked for before the wheel was on its body, taken up when it is.
    internal float pendingSpin;

    // Working values of the substep being solved.
    internal Vector3 rPoint, rApply, forward, sideways, normal;
    internal RigidBody? groundBody;
    internal Rigidbody? groundRigidbody;
    internal Collider? groundCollider;
    internal Vector3 groundPoint;
    internal float load, overlap, kForward, kSideways, kNormal;
    internal float gripForward, gripSideways, inertia, spinStart;
    internal float jForward, jSideways, jNormal;

    /// <summary>Metres.</summary>
    public float radius
    {
        get => radiusValue;
        set => Set(ref radiusValue, MathF.Max(value, 1e-3f));
    }

    /// <summary>Kilograms; sets the spin inertia (see the remarks).</summary>
    public float mass
    {
        get => massValue;
        set => Set(ref massValue, MathF.Max(value, 1e-3f));
    }

    /// <summary>Metres of suspension travel.</summary>
    public float suspensionDistance
    {
        get => suspensionDistanceValue;
        set => Set(ref suspensionDistanceValue, MathF.Max(value, 0f));
    }

    public JointSpring suspensionSpring
    {
        get => suspensionSpringValue;
        set
        {
            suspensionSpringValue = value;
            wake = true;
        }
    }

    /// <summary>Metres above the contact point, along the suspension, where the wheel's forces push the body (less roll and pitch when raised).</summary>
    public float forceAppPointDistance
    {
        get => forceAppPointDistanceValue;
        set => Set(ref forceAppPointDistanceValue, value);
    }

    /// <summary>Grip along the way the wheel rolls (drive and brake).</summary>
    public WheelFrictionCurve forwardFriction
    {
        get => forwardFrictionValue;
        set => forwardFrictionValue = value;
    }

    /// <summary>Grip across it (cornering).</summary>
    public WheelFrictionCurve sidewaysFriction
    {
        get => sidewaysFrictionValue;
        set => sidewaysFrictionValue = value;
    }

    /// <summary>Newton-metres turning the wheel forward (negative backward).</summary>
    public float motorTorque
    {
        get => motorTorqueValue;
        set
        {
            if (float.IsFinite(value)) motorTorqueValue = value;
        }
    }

    /// <summary>Newton-metres at most holding the wheel's spin back; a held wheel stays locked.</summary>
    public float brakeTorque
    {
        get => brakeTorqueValue;
        set
        {
            if (float.IsFinite(value)) brakeTorqueValue = MathF.Max(value, 0f);
        }
    }

    /// <summary>Degrees about the wheel's up axis; positive turns the car right.</summary>
    public float steerAngle
    {
        get => steerAngleValue;
        set
        {
            if (float.IsFinite(value)) steerAngleValue = value;
        }
    }

    /// <summary>The layers the wheel stands on; trigger colliders and the car's own colliders are never stood on.</summary>
    public int layerMask
    {
        get => layerMaskValue;
        set
        {
            layerMaskValue = value;
            wake = true;
        }
    }

    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float rpm => spin * (60f / MathF.Tau);

    /// <summary>Whether the wheel touched ground in the last physics step.</summary>
    public bool isGrounded => body is not null && grounded;

    /// <summary>The body the wheel holds up: the nearest enabled one on this object or above it.</summary>
    public Rigidbody? attachedRigidbody => body is not null && !queued ? body : PhysicsWorld.FindBody(transform);

    /// <summary>The ground under the wheel in the last physics step; false (and an empty hit) when it had none.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (!isGrounded)
        {
            hit = default;
            return false;
        }
        hit = this.hit;
        return true;
    }

    /// <summary>
    /// Turns the wheel as it would roll at this ground speed, metres per second forward: for a car set down already
    /// moving, so its tyres do not spin up against the road (and skid) in its first steps.
    /// </summary>
    public void SetRolling(float metresPerSecond)
    {
        var s = metresPerSecond / radius;
        if (body is not null) spin = s;
        else pendingSpin = s;
    }

    /// <summary>The wheel centre where the suspension holds it, and its rotation with steering and spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var rot = t.rotation;
        var drop = suspensionDistanceValue - (isGrounded ? MathF.Min(compression, suspensionDistanceValue) : 0f);
        pos = t.position - Vector3.Transform(Vector3.UnitY, rot) * drop;
        quat = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngleValue * (MathF.PI / 180f))
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    void IReusable.OnReuse()
    {
        spin = spinAngle = pendingSpin = 0f;
        grounded = false;
        compression = 0f;
        hit = default;
        motorTorque = brakeTorque = steerAngle = 0f;
        restBrake = 0f;
        groundBody = null;
        groundRigidbody = null;
        groundCollider = null;
        load = overlap = 0f;
        jForward = jSideways = jNormal = 0f;
    }

    public override void OnEnable() => PhysicsWorld.Of(engine).Queue(this);

    public override void OnDisable() => PhysicsWorld.Of(engine).Queue(this);

    /// <summary>The body fell asleep: nothing turns or slides.</summary>
    internal void Rest()
    {
        spin = 0f;
        hit.forwardSlip = hit.sidewaysSlip = 0f;
    }

    /// <summary>Off its body: nothing touched, nothing turning.</summary>
    internal void Clear()
    {
        grounded = false;
        compression = 0f;
        spin = 0f;
        hit = default;
        groundBody = null;
        groundRigidbody = null;
        groundCollider = null;
    }

    private void Set(ref float field, float value)
    {
        if (!float.IsFinite(value) || field == value) return;
        field = value;
        wake = true;
    }
}

using System.Numerics;
using System.Text.Json;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Platform.Physics;

/// <summary>
/// A simulated body. Its colliders (on this object and below it, up to another body) form its shape. After each
/// physics step the object's transform follows the simulation; writing the transform directly teleports the body.
/// Velocities are world-space metres and radians per second.
/// </summary>
public sealed class Rigidbody : Behaviour, IDumpState
{
    [SerializeField] private float massValue = 1f;
    [SerializeField] private float dragValue;
    [SerializeField] private float angularDragValue = 0.05f;
    [SerializeField] private bool useGravityValue = true;
    [SerializeField] private bool isKinematicValue;
    [SerializeField] private RigidbodyConstraints constraintsValue;
    [SerializeField] private bool detectCollisionsValue = true;
    [SerializeField] private CollisionDetectionMode collisionDetectionModeValue;
    [SerializeField] private bool customCenterOfMass;
    [SerializeField] private Vector3 centerOfMassValue;

    // Simulation state; owned by PhysicsWorld, never copied by Instantiate.
    internal PhysicsWorld? world;
    internal RigidBody? jbody;
    // The simulation body kept while this one is switched off (a pooled shot between uses), taken up again on enable.
    internal RigidBody? parked;
    internal bool removed;
    internal bool queued;
    internal bool shapesDirty;
    internal bool rebuildQueued;
    internal int slot = -1;
    internal int syncedVersion;
    internal readonly List<Collider> colliders = new(2);
    internal readonly List<WheelCollider> wheels = new(0);
    internal int wheelSlot = -1;
    internal (float angular, float linear) sleepSpeed;
    internal Vector3 com;
    internal JSymmetricMatrix inertiaPerKilogram = JSymmetricMatrix.Identity;
    internal Vector3 velocityBeforeStep;

    // Requests gathered between steps and applied at the start of the next one.
    internal Vector3 linearImpulse, linearVelocityChange, angularImpulse, angularVelocityChange;
    internal bool hasForces;
    internal bool hasMovePosition, hasMoveRotation, movedThisStep;
    internal Vector3 movePositionTarget;
    internal Quaternion moveRotationTarget = Quaternion.Identity;
    private Vector3 pendingVelocity, pendingAngularVelocity;

    private PhysicsWorld World => world ?? PhysicsWorld.Of(engine);

    internal bool Registered => jbody is not null;

    /// <summary>Kilograms; at least 1e-7.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            value = MathF.Max(value, 1e-7f);
            if (massValue == value) return;
            massValue = value;
            if (jbody is not null) World.ApplyMass(this);
        }
    }

    /// <summary>Linear damping per second: velocity is divided by (1 + drag × step) every step.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = MathF.Max(0f, value);
            if (jbody is not null) World.ApplyDamping(this);
        }
    }

    /// <summary>Angular damping per second, as <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0f, value);
            if (jbody is not null) World.ApplyDamping(this);
        }
    }

    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            if (jbody is not null) jbody.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and moves only when told to, pushing dynamic bodies.</summary>
    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value) return;
            isKinematicValue = value;
            if (jbody is not null) World.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (jbody is not null) jbody.AllowedMotion = PhysicsWorld.AllowedMotion(value);
        }
    }

    /// <summary>When false the body's colliders touch nothing and trigger nothing; queries still find them.</summary>
    public bool detectCollisions
    {
        get => detectCollisionsValue;
        set => detectCollisionsValue = value;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => collisionDetectionModeValue;
        set
        {
            collisionDetectionModeValue = value;
            if (jbody is not null) jbody.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    public Vector3 velocity
    {
        get => jbody is not null ? jbody.Velocity : pendingVelocity;
        set
        {
            if (jbody is null) { pendingVelocity = value; return; }
            if (isKinematicValue) return;
            jbody.Velocity = value;
            if (value != Vector3.Zero) jbody.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => jbody is not null ? jbody.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (jbody is null) { pendingAngularVelocity = value; return; }
            if (isKinematicValue) return;
            jbody.AngularVelocity = value;
            if (value != Vector3.Zero) jbody.SetActivationState(true);
        }
    }

    /// <summary>The body's position (its object's origin, not the centre of mass). Setting it teleports the body.</summary>
    public Vector3 position
    {
        get => InSync ? (Vector3)jbody!.Position - Vector3.Transform(com, rotation) : transform.position;
        set
        {
            transform.position = value;
            if (jbody is not null) World.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => InSync ? jbody!.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            if (jbody is not null) World.Teleport(this);
        }
    }

    /// <summary>Local, in the body's own (unscaled) frame. Worked out from the solid colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get => jbody is not null ? com : customCenterOfMass ? centerOfMassValue : Vector3.Zero;
        set
        {
            customCenterOfMass = true;
            centerOfMassValue = value;
            if (jbody is not null) World.Queue(this, shapes: true);
        }
    }

    internal bool HasCustomCenterOfMass => customCenterOfMass;
    internal Vector3 CustomCenterOfMass => centerOfMassValue;
    internal bool IsKinematicFast => isKinematicValue;
    internal bool DetectCollisionsFast => detectCollisionsValue;

    public Vector3 worldCenterOfMass =>
        InSync ? jbody!.Position : transform.position + Vector3.Transform(centerOfMass, transform.rotation);

    /// <summary>Simulated, and the transform not written since the last step (a written transform is where the body goes).</summary>
    private bool InSync => jbody is not null && transform.version == syncedVersion;

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        if (jbody is not null) World.Queue(this, shapes: true);
    }

    /// <summary>Moves a kinematic body to position over the next step (so it pushes what it meets); a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        movePositionTarget = position;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to rotation over the next step, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotationTarget = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicValue || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: linearImpulse += force * Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: linearVelocityChange += force * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: linearImpulse += force; break;
            case ForceMode.VelocityChange: linearVelocityChange += force; break;
        }
        hasForces = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque about world axes (newton-metres for Force).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicValue || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: angularImpulse += torque * Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: angularVelocityChange += torque * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: angularImpulse += torque; break;
            case ForceMode.VelocityChange: angularVelocityChange += torque; break;
        }
        hasForces = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from an explosion: along the line from the centre (lowered by upwardsModifier) to the body,
    /// with a strength that falls linearly from explosionForce at the centre to 0 at the radius (radius 0: full force everywhere).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var target = worldCenterOfMass;
        var distance = Vector3.Distance(target, explosionPosition);
        float strength;
        if (explosionRadius <= 0f) strength = explosionForce;
        else if (distance >= explosionRadius) return;
        else strength = explosionForce * (1f - distance / explosionRadius);
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = target - from;
        var len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * strength, mode);
    }

    /// <summary>World velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public void Sleep() => jbody?.SetActivationState(false);

    public void WakeUp() => jbody?.SetActivationState(true);

    public bool IsSleeping() => jbody is not null && !jbody.IsActive;

    public override void OnEnable() => PhysicsWorld.Of(engine).Queue(this);

    public override void OnDisable() => PhysicsWorld.Of(engine).Queue(this);

    internal override void OnRemoved()
    {
        removed = true;
        // A body kept for a later enable is given up with its component.
        if (parked is not null || jbody is not null) world?.Queue(this);
    }

    public void WriteDump(Utf8JsonWriter writer) => SceneDump.WriteVector(writer, "velocity", velocity);

    /// <summary>Hands over what was set before the body existed in the simulation.</summary>
    internal void TakePendingVelocities(out Vector3 linear, out Vector3 angular)
    {
        linear = pendingVelocity;
        angular = pendingAngularVelocity;
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
    }

    internal void ClearForces()
    {
        linearImpulse = linearVelocityChange = angularImpulse = angularVelocityChange = Vector3.Zero;
        hasForces = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

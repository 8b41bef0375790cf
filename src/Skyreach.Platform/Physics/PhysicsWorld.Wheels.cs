using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>
/// Wheels run at the start of every Jitter substep: each car's wheels cast their rays, push with their springs and
/// then grip the ground together in a few sequential-impulse sweeps, and the car's velocity leaves with the result.
/// Forces are velocity changes made before Jitter integrates, so nothing arrives a step late.
/// </summary>
/// <remarks>
/// Grip is solved as impulses that stop the tread sliding, each held to what the tyre's curve allows at its load;
/// gravity of the coming substep is taken into account, so a braked car on a slope holds instead of creeping.
/// A suspension pressed past its travel meets a bump stop that stops the closing speed and pushes back at no more
/// than <see cref="BumpStopSpeed"/>, so a kerb lifts the car instead of throwing it.
/// </remarks>
internal sealed partial class PhysicsWorld
{
    // Eight sweeps leave a straight-running car a few micrometres off its line over two kilometres; four leave centimetres.
    private const int WheelIterations = 8;
    private const float RollingResistance = 0.015f;
    private const float BumpStopSpeed = 1f;
    private const float BumpStopRate = 0.2f;
    private const float BumpStopSlop = 0.02f;

    /// <summary>A surface steeper than 60° to the suspension (a kerb's face met by a pitched car) is not stood on.</summary>
    private const float MinimumSupport = 0.5f;

    /// <summary>A car bobs on its springs slower than Jitter's sleep speed: it sleeps only once really still.</summary>
    private static readonly (float angular, float linear) CarSleepSpeed = (0.02f, 0.01f);

    private List<WheelCollider> pendingWheels = new();
    private List<WheelCollider> wheelWork = new();
    private readonly List<Rigidbody> wheelBodies = new();
    private readonly List<WheelCollider> wheelScratch = new();
    private World.WorldStep? wheelStep;

    internal int WheelBodyCount => wheelBodies.Count;
    internal int BodyCount => bodies.Count;

    internal void Queue(WheelCollider w)
    {
        w.world = this;
        if (w.queued) return;
        w.queued = true;
        pendingWheels.Add(w);
    }

    private void ApplyWheel(WheelCollider w)
    {
        w.queued = false;
        var wanted = w.isActiveAndEnabled ? FindBody(w.transform) : null;
        if (wanted?.jbody is null) wanted = null;
        if (w.body == wanted) return;
        if (w.body is not null) Detach(w);
        if (wanted is not null) Attach(w, wanted);
    }

    private void Attach(WheelCollider w, Rigidbody b)
    {
        w.body = b;
        w.Clear();
        w.spin = w.pendingSpin;
        w.pendingSpin = 0f;
        w.wake = true;
        b.wheels.Add(w);
        if (b.wheels.Count > 1) return;
        b.wheelSlot = wheelBodies.Count;
        wheelBodies.Add(b);
        b.sleepSpeed = b.jbody!.DeactivationThreshold;
        b.jbody.DeactivationThreshold = CarSleepSpeed;
        if (wheelBodies.Count == 1) world.PreSubStep += wheelStep ??= SolveWheels;
    }

    private void Detach(WheelCollider w)
    {
        var b = w.body!;
        w.body = null;
        w.Clear();
        b.wheels.Remove(w);
        if (b.wheels.Count > 0) return;
        var last = wheelBodies.Count - 1;
        var moved = wheelBodies[last];
        wheelBodies[b.wheelSlot] = moved;
        moved.wheelSlot = b.wheelSlot;
        wheelBodies.RemoveAt(last);
        b.wheelSlot = -1;
        if (b.jbody is not null) b.jbody.DeactivationThreshold = b.sleepSpeed;
        // Jitter recolours its constraints every substep while anyone listens: only listen while wheels exist.
        if (wheelBodies.Count == 0) world.PreSubStep -= wheelStep;
    }

    /// <summary>A body went: its wheels look for another one above them (or none).</summary>
    private void DetachWheels(Rigidbody b)
    {
        while (b.wheels.Count > 0)
        {
            var w = b.wheels[^1];
            Detach(w);
            Queue(w);
        }
    }

    /// <summary>A body arrived: wheels below it may belong to it now.</summary>
    private void ClaimWheels(Rigidbody b)
    {
        wheelScratch.Clear();
        b.gameObject.CollectInChildren(wheelScratch, includeInactive: false);
        foreach (var w in wheelScratch)
            if (w.isActiveAndEnabled && w.body != b) Queue(w);
        wheelScratch.Clear();
    }

    /// <summary>Before the step: mounts from the transforms, and sleeping cars woken when a wheel needs them.</summary>
    private void PrepareWheels()
    {
        for (var i = 0; i < wheelBodies.Count; i++)
        {
            var b = wheelBodies[i];
            var jb = b.jbody!;
            var bt = b.transform;
            var inverse = Quaternion.Conjugate(bt.rotation);
            var bodyPos = bt.position;
            var wakeBody = false;
            foreach (var w in b.wheels)
            {
                var t = w.transform;
                w.mountPosition = Vector3.Transform(t.position - bodyPos, inverse);
                w.mountRotation = Quaternion.Normalize(inverse * t.rotation);
                if (FindBody(t) != b) Queue(w);
                wakeBody |= w.wake || w.motorTorque != 0f || w.brakeTorque < w.restBrake || GroundMoved(w);
                w.wake = false;
            }
            if (b.IsKinematicFast) continue;
            if (wakeBody && !jb.IsActive) jb.SetActivationState(true);
            if (!jb.IsActive) continue;
            // What a wheel stands on takes its push: a sleeping body under it wakes.
            foreach (var w in b.wheels)
                if (w.grounded && w.groundRigidbody is { IsKinematicFast: false, jbody: { IsActive: false } g }) g.SetActivationState(true);
        }
    }

    /// <summary>What a sleeping car stands on went away or moves: it must wake and follow.</summary>
    private static bool GroundMoved(WheelCollider w)
    {
        if (!w.grounded) return false;
        var c = w.hit.collider;
        if (c is null || !c.registered || !c.isActiveAndEnabled) return true;
        // A body's transform is rewritten every step it is awake, moving or not: for bodies only speed counts.
        if (c.body is null) return c.transform.version != w.groundVersion;
        if (c.body.jbody is not { IsActive: true } g) return false;
        var (angular, linear) = CarSleepSpeed;
        return ((Vector3)g.Velocity).LengthSquared() > linear * linear || ((Vector3)g.AngularVelocity).LengthSquared() > angular * angular;
    }

    /// <summary>Runs before each Jitter substep.</summary>
    private void SolveWheels(TimeStep step)
    {
        var h = (float)step.SubstepDt;
        for (var i = 0; i < wheelBodies.Count; i++) SolveBody(wheelBodies[i], h);
    }

    private void SolveBody(Rigidbody b, float h)
    {
        var jb = b.jbody;
        if (jb is null || b.IsKinematicFast || b.wheels.Count == 0) return;
        var wheels = b.wheels;
        if (!jb.IsActive)
        {
            foreach (var w in wheels) w.Rest();
            return;
        }

        var state = new BodyState(jb, b.mass);
        var origin = state.x - Vector3.Transform(b.com, state.q);
        var spinMass = b.mass / 20f;

        // Contacts and suspension loads, all from the state at the start of the substep.
        foreach (var w in wheels)
        {
            Contact(w, b, ref state, origin, h);
            var r = w.radius;
            w.inertia = 0.5f * MathF.Min(w.mass, spinMass) * r * r;
            w.spinStart = w.spin + w.motorTorque * h / w.inertia;
            w.restBrake = w.brakeTorque;
        }

        // Grip and bump stops work on the velocity the substep would end with: gravity included.
        var gravityStep = jb.AffectedByGravity ? gravityValue * h : Vector3.Zero;
        state.v += gravityStep;
        foreach (var w in wheels)
        {
            if (!w.grounded) continue;
            var j = w.normal * (w.load * h);
            state.Push(j, w.rApply);
            PushGround(w, -j);
        }

        for (var it = 0; it < WheelIterations; it++)
            foreach (var w in wheels)
                if (w.grounded) Grip(w, ref state, h);

        foreach (var w in wheels)
        {
            if (w.grounded) Finish(w, ref state, h);
            else Spin(w, h);
            w.spinAngle = Wrap(w.spinAngle + w.spin * h);
        }

        SetVelocities(jb, state.v - gravityStep, state.w);
    }

    /// <summary>
    /// Writes velocities without Jitter's setters, which count any change as a wake-up: a car whose springs hold it
    /// still must be able to fall asleep.
    /// </summary>
    private static void SetVelocities(RigidBody jb, Vector3 v, Vector3 w)
    {
        if (jb.AllowedMotion != MotionAxes.All)
        {
            jb.Velocity = v;
            jb.AngularVelocity = w;
            return;
        }
        ref var data = ref jb.Data;
        data.Velocity = v;
        data.AngularVelocity = w;
    }

    /// <summary>The ray down the suspension, and the load the spring and damper put on what it meets.</summary>
    private void Contact(WheelCollider w, Rigidbody b, ref BodyState s, Vector3 origin, float h)
    {
        w.jForward = w.jSideways = w.jNormal = 0f;
        var rot = s.q * w.mountRotation;
        var mount = origin + Vector3.Transform(w.mountPosition, s.q);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var travel = w.suspensionDistance;
        var reach = travel + w.radius;
        if (!WheelRay(mount, -up, reach, w.layerMask, b, out var ray) || Vector3.Dot(ray.normal, up) < MinimumSupport)
        {
            Airborne(w);
            return;
        }

        var n = ray.normal;
        var heading = Vector3.Transform(Vector3.UnitZ,
            rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * (MathF.PI / 180f)));
        var f = heading - n * Vector3.Dot(heading, n);
        if (f.LengthSquared() < 1e-8f)
        {
            Airborne(w);
            return;
        }
        f = Vector3.Normalize(f);
        var side = Vector3.Cross(n, f);

        var c = ray.collider!;
        w.grounded = true;
        w.groundVersion = c.transform.version;
        w.normal = n;
        w.forward = f;
        w.sideways = side;
        w.groundPoint = ray.point;
        w.rPoint = ray.point - s.x;
        w.rApply = w.rPoint + up * w.forceAppPointDistance;
        w.compression = reach - ray.distance;
        w.overlap = MathF.Max(0f, w.compression - travel);

        // What it stands on: a moving body's point velocity counts; an awake dynamic one takes the reaction.
        w.groundCollider = c;
        w.groundRigidbody = c.body;
        w.groundBody = c.body is { IsKinematicFast: false, jbody: { IsActive: true } gb } ? gb : null;

        var spring = w.suspensionSpring;
        // How fast the ground comes up the suspension: only motion across the ground's plane counts, so a pitched car
        // running fast over flat ground does not pump its dampers.
        var support = Vector3.Dot(up, n);
        var closing = -Vector3.Dot(Relative(w, ref s), n) / support;
        var kUp = (s.K(w.rPoint, w.rApply, n) + GroundK(w, n)) / (support * support);
        var springForce = MathF.Max(spring.spring, 0f) * (MathF.Min(w.compression, travel) - Math.Clamp(spring.targetPosition, 0f, 1f) * travel);
        var damperForce = MathF.Max(spring.damper, 0f) * closing;
        // The damper may stop the compression within the substep, never reverse it (a light body would ring).
        var damperCap = MathF.Abs(closing) / (kUp * h);
        damperForce = Math.Clamp(damperForce, -damperCap, damperCap);
        w.load = MathF.Max(0f, springForce + damperForce);

        w.kNormal = s.K(w.rPoint, w.rApply, n) + GroundK(w, n);
        w.kForward = s.K(w.rPoint, w.rApply, f) + GroundK(w, f);
        w.kSideways = s.K(w.rPoint, w.rApply, side) + GroundK(w, side);
        // A tyre holds up to its peak; one already sliding grips as its curve says at that slip.
        w.gripForward = w.forwardFriction.Coefficient(w.hit.forwardSlip);
        w.gripSideways = w.sidewaysFriction.Coefficient(w.hit.sidewaysSlip);
    }

    private static void Airborne(WheelCollider w)
    {
        w.grounded = false;
        w.compression = 0f;
        w.load = 0f;
        w.groundBody = null;
        w.groundRigidbody = null;
        w.groundCollider = null;
    }

    /// <summary>One sweep of this wheel's bump stop, tread and spin against the ground.</summary>
    private static void Grip(WheelCollider w, ref BodyState s, float h)
    {
        var n = w.normal;
        if (w.overlap > 0f || w.jNormal > 0f)
        {
            // A landing presses in a little and only its closing speed is stopped (no bounce); a kerb stepping up
            // under the wheel presses in deep and is climbed.
            var target = MathF.Min(MathF.Max(w.overlap - BumpStopSlop, 0f) * BumpStopRate / h, BumpStopSpeed);
            var vn = Vector3.Dot(Relative(w, ref s), n);
            var next = MathF.Max(0f, w.jNormal + (target - vn) / w.kNormal);
            var dj = next - w.jNormal;
            w.jNormal = next;
            if (dj != 0f)
            {
                s.Push(n * dj, w.rApply);
                PushGround(w, -n * dj);
            }
        }

        var loadImpulse = w.load * h + w.jNormal;
        var limitF = w.gripForward * loadImpulse;
        var limitS = w.gripSideways * loadImpulse;
        var rel = Relative(w, ref s);

        var js = w.jSideways - Vector3.Dot(rel, w.sideways) / w.kSideways;
        js = Math.Clamp(js, -limitS, limitS);

        var jf = Math.Clamp(Tread(w, Vector3.Dot(rel, w.forward), loadImpulse, h), -limitF, limitF);

        // Driving or braking hard leaves less for cornering: the pair stays within the larger grip.
        var most = MathF.Max(limitF, limitS);
        var both = jf * jf + js * js;
        if (both > most * most)
        {
            var scale = most / MathF.Sqrt(both);
            jf *= scale;
            js *= scale;
        }

        var dj2 = w.forward * (jf - w.jForward) + w.sideways * (js - w.jSideways);
        w.jForward = jf;
        w.jSideways = js;
        if (dj2 == Vector3.Zero) return;
        s.Push(dj2, w.rApply);
        PushGround(w, -dj2);
    }

    /// <summary>
    /// The tread impulse that stops the tyre sliding along its heading, with the wheel's spin free to follow, held by
    /// the brake (a held wheel is locked) or driven by the motor torque already in its spin.
    /// </summary>
    private static float Tread(WheelCollider w, float along, float loadImpulse, float h)
    {
        var r = w.radius;
        var inertia = w.inertia;
        var hold = BrakeImpulse(w, loadImpulse, h);
        // Locked: the spin stays at 0 and only the body moves.
        var locked = w.jForward - along / w.kForward;
        var need = locked * r - inertia * w.spinStart;
        if (MathF.Abs(need) <= hold) return locked;
        // Turning: the brake slips at its full torque and the tread and spin meet.
        var brake = MathF.CopySign(hold, need);
        return (w.spinStart * r + brake * r / inertia - along + w.jForward * w.kForward) / (r * r / inertia + w.kForward);
    }

    private static float BrakeImpulse(WheelCollider w, float loadImpulse, float h) =>
        w.brakeTorque * h + RollingResistance * loadImpulse * w.radius;

    /// <summary>The spin the tread impulse leaves, with the brake doing what it must up to its torque.</summary>
    private static float SpinAfter(WheelCollider w, float loadImpulse, float h)
    {
        var hold = BrakeImpulse(w, loadImpulse, h);
        var brake = Math.Clamp(w.jForward * w.radius - w.inertia * w.spinStart, -hold, hold);
        return w.spinStart + (brake - w.jForward * w.radius) / w.inertia;
    }

    private static void Finish(WheelCollider w, ref BodyState s, float h)
    {
        var loadImpulse = w.load * h + w.jNormal;
        w.spin = SpinAfter(w, loadImpulse, h);
        var rel = Relative(w, ref s);
        w.hit = new WheelHit
        {
            point = w.groundPoint,
            normal = w.normal,
            forwardDir = w.forward,
            sidewaysDir = w.sideways,
            force = loadImpulse / h,
            forwardSlip = w.spin * w.radius - Vector3.Dot(rel, w.forward),
            sidewaysSlip = Vector3.Dot(rel, w.sideways),
            collider = w.groundCollider,
        };
    }

    /// <summary>In the air only the motor and the brake turn the wheel.</summary>
    private static void Spin(WheelCollider w, float h)
    {
        var hold = w.brakeTorque * h / w.inertia;
        var s = w.spinStart;
        w.spin = MathF.Abs(s) <= hold ? 0f : s - MathF.CopySign(hold, s);
        w.hit = default;
    }

    private static float Wrap(float angle)
    {
        if (angle >= MathF.Tau || angle < 0f) angle -= MathF.Floor(angle / MathF.Tau) * MathF.Tau;
        return angle;
    }

    /// <summary>The body's point velocity at the contact, less the ground's there.</summary>
    private static Vector3 Relative(WheelCollider w, ref BodyState s)
    {
        var v = s.v + Vector3.Cross(s.w, w.rPoint);
        if (w.groundRigidbody?.jbody is { } g)
        {
            var r = w.groundPoint - (Vector3)g.Position;
            v -= (Vector3)g.Velocity + Vector3.Cross(g.AngularVelocity, r);
        }
        return v;
    }

    private static float GroundK(WheelCollider w, Vector3 d)
    {
        if (w.groundBody is not { } g) return 0f;
        var r = w.groundPoint - (Vector3)g.Position;
        var rd = Vector3.Cross(r, d);
        return 1f / w.groundRigidbody!.mass + Vector3.Dot(rd, PhysicsMath.ApplyInverseInertia(g.InverseInertia, g.Orientation, rd));
    }

    private static void PushGround(WheelCollider w, Vector3 impulse)
    {
        if (w.groundBody is not { } g) return;
        var r = w.groundPoint - (Vector3)g.Position;
        SetVelocities(g, (Vector3)g.Velocity + impulse / w.groundRigidbody!.mass,
            (Vector3)g.AngularVelocity + PhysicsMath.ApplyInverseInertia(g.InverseInertia, g.Orientation, Vector3.Cross(r, impulse)));
    }

    /// <summary>A car's velocities while its wheels are solved, with its world inverse inertia at hand.</summary>
    private struct BodyState
    {
        public Vector3 v, w, x;
        public Quaternion q;
        private readonly float inverseMass;
        private readonly Vector3 ex, ey, ez;
        private readonly JSymmetricMatrix local;

        public BodyState(RigidBody jb, float mass)
        {
            v = jb.Velocity;
            w = jb.AngularVelocity;
            x = jb.Position;
            q = jb.Orientation;
            inverseMass = 1f / mass;
            local = jb.InverseInertia;
            ex = Vector3.Transform(Vector3.UnitX, q);
            ey = Vector3.Transform(Vector3.UnitY, q);
            ez = Vector3.Transform(Vector3.UnitZ, q);
        }

        /// <summary>World inverse inertia times a vector.</summary>
        public readonly Vector3 Turn(Vector3 t)
        {
            var lx = Vector3.Dot(ex, t);
            var ly = Vector3.Dot(ey, t);
            var lz = Vector3.Dot(ez, t);
            var m = local;
            return ex * (m.M11 * lx + m.M12 * ly + m.M13 * lz)
                   + ey * (m.M12 * lx + m.M22 * ly + m.M23 * lz)
                   + ez * (m.M13 * lx + m.M23 * ly + m.M33 * lz);
        }

        /// <summary>Change of velocity along d at point a per unit impulse along d at point b.</summary>
        public readonly float K(Vector3 a, Vector3 b, Vector3 d) =>
            MathF.Max(inverseMass + Vector3.Dot(Vector3.Cross(a, d), Turn(Vector3.Cross(b, d))), 0.25f * inverseMass);

        public void Push(Vector3 impulse, Vector3 at)
        {
            v += impulse * inverseMass;
            w += Turn(Vector3.Cross(at, impulse));
        }
    }
}

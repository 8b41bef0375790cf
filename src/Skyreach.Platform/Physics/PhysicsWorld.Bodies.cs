using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyreach.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private const float DefaultFriction = 0.6f;
    private float dampingStep = 0.02f;

    /// <summary>A body still for this long falls asleep and costs nothing until something wakes it.</summary>
    private static readonly TimeSpan RestBeforeSleep = TimeSpan.FromSeconds(0.5);

    private void CreateBody(Rigidbody b)
    {
        var t = b.transform;
        // Switched on again (a pooled shot's next use): the body it had goes back into the simulation.
        var jb = b.parked ?? world.CreateRigidBody();
        if (b.parked is null) WantsRoom(jb);
        b.parked = null;
        jb.Tag = b;
        jb.Friction = DefaultFriction;
        jb.DeactivationTime = RestBeforeSleep;
        jb.Orientation = t.rotation;
        jb.Position = t.position;
        jb.AffectedByGravity = b.useGravity;
        jb.AllowedMotion = AllowedMotion(b.constraints);
        jb.EnableCcd = b.collisionDetectionMode != CollisionDetectionMode.Discrete;
        b.jbody = jb;
        ApplyDamping(b);
        b.com = Vector3.Zero;
        b.syncedVersion = t.version;
        b.slot = bodies.Count;
        bodies.Add(b);
        ApplyMotionType(b);
        b.TakePendingVelocities(out var v, out var w);
        if (!b.isKinematic)
        {
            jb.Velocity = v;
            jb.AngularVelocity = w;
        }

        // Colliders below that now belong to this body (static ones, or ones of a body further up) move over.
        colliderScratch.Clear();
        b.gameObject.CollectInChildren(colliderScratch, includeInactive: false);
        foreach (var c in colliderScratch)
            if (c.isActiveAndEnabled && (!c.registered || c.body != b) && FindBody(c) == b) Queue(c);
        colliderScratch.Clear();
        ClaimWheels(b);
        MarkRebuild(b);
    }

    private void RemoveBody(Rigidbody b)
    {
        var jb = b.jbody!;
        DropJointsOf(b);
        DetachWheels(b);
        foreach (var c in b.colliders)
        {
            ForgetShape(c);
            c.registered = false;
            c.body = null;
            RemoveFromLists(c);
            // Still enabled (only the body went): it becomes static or joins a body further up.
            if (c.isActiveAndEnabled) Queue(c);
        }
        b.colliders.Clear();
        b.jbody = null;
        if (b.removed) world.Remove(jb);
        else
        {
            // Kept shapeless and static, touching and costing nothing, until the component is enabled again.
            // Untagged: the step may still list it as awake until it settles, and nothing is written back from it.
            jb.Tag = null;
            jb.MotionType = MotionType.Static;
            b.parked = jb;
        }
        b.shapesDirty = false;
        var last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.slot] = moved;
        moved.slot = b.slot;
        bodies.RemoveAt(last);
        b.slot = -1;
        b.ClearForces();
        b.hasMovePosition = b.hasMoveRotation = false;
    }

    private void ReleaseParked(Rigidbody b)
    {
        world.Remove(b.parked!);
        b.parked = null;
    }

    internal void ApplyMotionType(Rigidbody b)
    {
        var jb = b.jbody!;
        if (b.IsKinematicFast)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = Vector3.Zero;
            jb.AngularVelocity = Vector3.Zero;
            b.ClearForces();
        }
        else jb.MotionType = MotionType.Dynamic;
        jb.SetActivationState(true);
    }

    /// <summary>Drag as Jitter's per-step damping: each step divides velocity by (1 + drag × step).</summary>
    internal void ApplyDamping(Rigidbody b)
    {
        var dt = dampingStep;
        b.jbody!.Damping = (Factor(b.drag), Factor(b.angularDrag));

        float Factor(float drag) => Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);
    }

    internal void ApplyMass(Rigidbody b)
    {
        var inertia = b.inertiaPerKilogram * b.mass;
        b.jbody!.SetMassInertia(in inertia, b.mass);
    }

    /// <summary>Builds every shape of a body afresh: centre of mass, offsets, mass and inertia all follow from the set.</summary>
    private void RebuildShapes(Rigidbody b)
    {
        b.shapesDirty = false;
        var jb = b.jbody;
        if (jb is null) return;
        var bodyT = b.transform;
        var bodyPos = bodyT.position;
        var bodyRot = bodyT.rotation;
        var inverseRot = Quaternion.Conjugate(bodyRot);
        Quaternion simRot = jb.Orientation;
        var simOrigin = (Vector3)jb.Position - Vector3.Transform(b.com, simRot);

        foreach (var c in b.colliders) ForgetShape(c);

        // Mass properties of the solid colliders about the body object's origin, at unit density.
        var totalVolume = 0f;
        var weighted = Vector3.Zero;
        var aboutOrigin = new Matrix4x4();
        foreach (var c in b.colliders)
        {
            var ct = c.transform;
            c.builtScale = ct.lossyScale;
            c.UpdateDimensions(c.builtScale);
            c.localPosition = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - bodyPos, inverseRot);
            c.localRotation = Quaternion.Normalize(inverseRot * ct.rotation);
            c.syncedVersion = ct.version;
            if (c.isTrigger) continue;
            var primitive = c.Primitive();
            primitive.CalculateMassInertia(out var inertia, out _, out var volume);
            totalVolume += volume;
            weighted += c.localPosition * volume;
            aboutOrigin += PhysicsMath.Shift(PhysicsMath.Rotate(PhysicsMath.ToMatrix(inertia), c.localRotation * c.AxisRotation),
                volume, c.localPosition);
        }
        var centroid = totalVolume > 0f ? weighted / totalVolume : Vector3.Zero;
        b.com = b.HasCustomCenterOfMass ? b.CustomCenterOfMass : centroid;

        var material = (PhysicsMaterial?)null;
        foreach (var c in b.colliders)
        {
            var offset = c.localPosition - b.com;
            var rot = Quaternion.Normalize(c.localRotation * c.AxisRotation);
            c.shapeOffset = offset;
            c.shapeRotation = rot;
            var shape = offset.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 1f - 1e-7f
                ? c.Primitive()
                : c.Placed(offset, rot);
            c.shape = shape;
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            byShape[shape.ShapeId] = c;
            if (!c.isTrigger && material is null) material = c.material;
        }
        jb.Friction = material?.friction ?? DefaultFriction;
        jb.Restitution = Math.Clamp(material?.bounciness ?? 0f, 0f, 1f);

        // Inertia about the centre of mass for one kilogram, so mass edits only rescale it.
        JSymmetricMatrix perKg;
        if (totalVolume > 0f)
        {
            var aboutCentroid = PhysicsMath.Shift(aboutOrigin, -totalVolume, centroid);
            var aboutCom = PhysicsMath.Shift(aboutCentroid, totalVolume, b.com - centroid);
            perKg = PhysicsMath.ToSymmetric(aboutCom * (1f / totalVolume));
        }
        else perKg = JSymmetricMatrix.Identity * 0.1f;
        b.inertiaPerKilogram = PhysicsMath.Invertible(perKg);
        ApplyMass(b);

        // The simulated point is the centre of mass; keep the object's origin where it was.
        jb.Position = simOrigin + Vector3.Transform(b.com, simRot);
        PlaceColliders(b);
    }

    /// <summary>Takes a collider's shape out of the simulation (its body's or its own static body).</summary>
    private void ForgetShape(Collider c)
    {
        grid.Remove(c);
        if (c.shape is null) return;
        byShape.Remove(c.shape.ShapeId);
        if (c.staticBody is not null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        else if (c.shape.RigidBody is { } owner) owner.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        c.shape = null;
    }
}

using System.Numerics;
using Jitter2.Dynamics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> movedKinematic = new();
    // Room for a score of ragdolls lying at once before the lists grow.
    private readonly List<Rigidbody> nestedWrites = new(256);
    private readonly List<int> nestedDepths = new(256);

    /// <summary>Before the step: teleports, move requests, forces and drag.</summary>
    private void PrepareBodies(float dt)
    {
        movedKinematic.Clear();
        if (dt != dampingStep)
        {
            dampingStep = dt;
            foreach (var b in bodies) ApplyDamping(b);
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.movedThisStep = false;
            var moves = b.hasMovePosition || b.hasMoveRotation;
            // A kinematic body with no colliders touches nothing: it is placed when it starts to matter, and nothing of it
            // is read until then (a ragdoll's bones while its person lives). Reading its transform's version would have
            // every later move of the rig above walk down to it again.
            if (b.IsKinematicFast && b.colliders.Count == 0 && !moves)
            {
                if (b.hasForces) b.ClearForces();
                continue;
            }
            var jb = b.jbody!;
            var t = b.transform;
            if ((b.colliders.Count > 0 || !b.IsKinematicFast) && t.version != b.syncedVersion) Teleport(b);
            if (moves)
            {
                ApplyMove(b, jb, dt);
                if (b.movedThisStep) movedKinematic.Add(b);
            }
            if (b.IsKinematicFast) b.ClearForces();
            else if (b.hasForces) ApplyForces(b, jb);
            b.velocityBeforeStep = jb.Velocity;
        }
    }

    /// <summary>The game wrote the transform: the body jumps there, keeping its velocity.</summary>
    internal void Teleport(Rigidbody b)
    {
        var jb = b.jbody!;
        var t = b.transform;
        b.syncedVersion = t.version;
        var rot = t.rotation;
        jb.Orientation = rot;
        jb.Position = t.position + Vector3.Transform(b.com, rot);
        var go = b.gameObject;
        foreach (var c in b.colliders)
        {
            if (c.gameObject != go || Near(c.transform.lossyScale, c.builtScale)) continue;
            RebuildShapes(b);
            return;
        }
        PlaceColliders(b);
    }

    private static void ApplyMove(Rigidbody b, RigidBody jb, float dt)
    {
        Quaternion current = jb.Orientation;
        var targetRot = b.hasMoveRotation ? b.moveRotationTarget : current;
        var targetPos = b.hasMovePosition ? b.movePositionTarget : (Vector3)jb.Position - Vector3.Transform(b.com, current);
        var targetCom = targetPos + Vector3.Transform(b.com, targetRot);
        b.hasMovePosition = b.hasMoveRotation = false;
        if (!b.IsKinematicFast)
        {
            jb.Orientation = targetRot;
            jb.Position = targetCom;
            return;
        }
        // A kinematic body travels there during the step, so the solver sees its speed and pushes what it meets.
        b.movePositionTarget = targetPos;
        b.moveRotationTarget = targetRot;
        b.movedThisStep = true;
        jb.Velocity = (targetCom - (Vector3)jb.Position) / dt;
        var dq = targetRot * Quaternion.Conjugate(current);
        if (dq.W < 0f) dq = -dq;
        var sinHalf = new Vector3(dq.X, dq.Y, dq.Z).Length();
        jb.AngularVelocity = sinHalf > 1e-7f
            ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, dq.W) / dt)
            : Vector3.Zero;
    }

    private static void ApplyForces(Rigidbody b, RigidBody jb)
    {
        var dv = b.linearImpulse / b.mass + b.linearVelocityChange;
        var dw = PhysicsMath.ApplyInverseInertia(jb.InverseInertia, jb.Orientation, b.angularImpulse) + b.angularVelocityChange;
        b.ClearForces();
        if (dv != Vector3.Zero) jb.Velocity = (Vector3)jb.Velocity + dv;
        if (dw != Vector3.Zero) jb.AngularVelocity = (Vector3)jb.AngularVelocity + dw;
        jb.SetActivationState(true);
    }

    /// <summary>After the step: transforms follow the awake bodies, parents before their children.</summary>
    private void WriteBack()
    {
        nestedWrites.Clear();
        nestedDepths.Clear();
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not Rigidbody b) continue;
            PlaceColliders(b);
            if (b.IsKinematicFast) continue;
            var parent = b.transform.parent;
            if (parent is null)
            {
                WriteOne(b);
                continue;
            }
            var depth = 1;
            for (var p = parent.parent; p is not null; p = p.parent) depth++;
            // Insertion keeps the order stable and the list is short (ragdoll bones).
            var at = nestedDepths.Count;
            while (at > 0 && nestedDepths[at - 1] > depth) at--;
            nestedDepths.Insert(at, depth);
            nestedWrites.Insert(at, b);
        }
        foreach (var b in nestedWrites) WriteOne(b);

        foreach (var b in movedKinematic)
        {
            var jb = b.jbody;
            if (jb is null) continue;
            // Land exactly on the requested pose and stop: without a new request the body stays put.
            var targetCom = b.movePositionTarget + Vector3.Transform(b.com, b.moveRotationTarget);
            if (Vector3.DistanceSquared(jb.Position, targetCom) > 1e-8f) jb.Position = targetCom;
            if (!Near(jb.Orientation, b.moveRotationTarget)) jb.Orientation = b.moveRotationTarget;
            jb.Velocity = Vector3.Zero;
            jb.AngularVelocity = Vector3.Zero;
            WriteOne(b);
            PlaceColliders(b);
        }
    }

    private static void WriteOne(Rigidbody b)
    {
        var jb = b.jbody!;
        Quaternion rot = jb.Orientation;
        var t = b.transform;
        t.SetPositionAndRotation((Vector3)jb.Position - Vector3.Transform(b.com, rot), rot);
        b.syncedVersion = t.version;
    }
}

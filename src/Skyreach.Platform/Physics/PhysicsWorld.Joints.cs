/*
 * Keeps a ball socket, a cone limit and a twist limit in Jitter for each listed CharacterJoint, in
 * step with the two bodies it links. AddJoint only lists a joint; UpdateJoints later compares it
 * with its bodies and calls Drop, Make or both when something changed. Make and Drop also raise
 * and lower a count per pair of bodies whose mutual collisions are switched off, so each Make has
 * to be matched by one Drop.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly List<CharacterJoint> joints = new();
    private readonly HashSet<(Rigidbody, Rigidbody)> ignoredPairs = new();
    /// <summary>
    /// Several joints may link the same two bodies, so a pair stays in ignoredPairs until its count
    /// is back at zero.
    /// </summary>
    private readonly Dictionary<(Rigidbody, Rigidbody), int> ignoredCounts = new();

    internal void AddJoint(CharacterJoint j)
    {
        j.world = this;
        if (j.slot >= 0) return;
        j.slot = joints.Count;
        joints.Add(j);
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        if (j.slot < 0) return;
        Drop(j);
        // The last joint fills the gap, so nothing else shifts: with slots 0 to 4, removing slot 1
        // moves the joint of slot 4 there. Setting j.slot to -1 comes last, which also keeps it
        // right when j is itself the last one.
        var last = joints.Count - 1;
        var moved = joints[last];
        joints[j.slot] = moved;
        moved.slot = j.slot;
        joints.RemoveAt(last);
        j.slot = -1;
    }

    /// <summary>Joints hold while both bodies are dynamic; made when that starts, dropped when it stops.</summary>
    private void UpdateJoints()
    {
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            // Looked up once while it lives: a look-up a step would walk the components of every ragdoll bone.
            var own = j.ownBody;
            if (!own.IsAlive()) own = j.ownBody = j.GetComponent<Rigidbody>();
            var other = j.connectedBody;
            var ready = IsDynamic(own) && (other is null || IsDynamic(other));
            // A joint that now links other bodies is dropped here and, if ready, made again by the
            // next line in the same pass.
            if (j.socket is not null && (!ready || j.body != own || j.joinedBody != other || !j.socket.IsValid)) Drop(j);
            if (ready && j.socket is null) Make(j, own!, other);
        }
    }

    private static bool IsDynamic(Rigidbody? b) => b is not null && b.jbody is not null && !b.IsKinematicFast;

    private void Make(CharacterJoint j, Rigidbody own, Rigidbody? other)
    {
        var t = j.transform;
        JVector anchor = t.TransformPoint(j.anchor);
        var axisWorld = t.TransformDirection(j.axis);
        if (axisWorld.LengthSquared() < 1e-12f) axisWorld = t.right;
        JVector axis = Vector3.Normalize(axisWorld);
        // Without a connected body the joint hangs from Jitter's world body.
        var b1 = other?.jbody ?? world.NullBody;
        var b2 = own.jbody!;
        j.socket = world.CreateConstraint<BallSocket>(b1, b2);
        j.socket.Initialize(anchor);
        j.cone = world.CreateConstraint<ConeLimit>(b1, b2);
        j.cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(j.swingLimit, 0.5f, 179f)));
        var low = Math.Clamp(j.lowTwistLimit, -179f, 179f);
        // The low limit is the floor for the high one, so a reversed pair closes up instead of
        // throwing: 20 and -10 become 20 to 20.
        var high = Math.Clamp(j.highTwistLimit, low, 179f);
        j.twist = world.CreateConstraint<TwistAngle>(b1, b2);
        j.twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        j.body = own;
        j.joinedBody = other;
        if (other is not null && !j.enableCollision) Ignore(own, other, +1);
    }

    private void Drop(CharacterJoint j)
    {
        if (j.socket is null) return;
        Remove(j.socket);
        Remove(j.cone);
        Remove(j.twist);
        if (j.joinedBody is not null && !j.enableCollision && j.body is not null) Ignore(j.body, j.joinedBody, -1);
        j.socket = null;
        j.cone = null;
        j.twist = null;
        j.body = j.joinedBody = null;
    }

    private void Remove(Constraint? c)
    {
        // Removing a body already took its constraints away.
        if (c is not null && c.IsValid) world.Remove(c);
    }

    private void Ignore(Rigidbody a, Rigidbody b, int delta)
    {
        var key = PairKey(a, b);
        ignoredCounts.TryGetValue(key, out var n);
        n += delta;
        if (n > 0)
        {
            ignoredCounts[key] = n;
            ignoredPairs.Add(key);
        }
        else
        {
            ignoredCounts.Remove(key);
            ignoredPairs.Remove(key);
        }
    }

    private void DropJointsOf(Rigidbody b)
    {
        // Drop leaves the list itself alone, so it may run inside this foreach, and the joints
        // stay listed for UpdateJoints to make again.
        foreach (var j in joints)
            if (j.body == b || j.joinedBody == b) Drop(j);
    }
}

using System.Numerics;
using Jitter2.Dynamics;

namespace Skyreach.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private void Register(Collider c)
    {
        if (c.id == 0) c.id = ++nextColliderId;
        c.world = this;
        c.registered = true;
        var b = FindBody(c);
        if (b is not null && b.jbody is null)
        {
            // Its body is enabled but not applied yet (enabled during this flush): it picks the collider up.
            c.registered = false;
            Queue(b);
            return;
        }
        c.body = b;
        if (b is not null)
        {
            b.colliders.Add(c);
            MarkRebuild(b);
            if (c.gameObject != b.gameObject) AddWatch(c);
        }
        else
        {
            CreateStatic(c);
            if (!c.gameObject.isStatic) AddWatch(c);
        }
        if (c.isTrigger)
        {
            c.triggerSlot = triggers.Count;
            triggers.Add(c);
        }
    }

    private void Unregister(Collider c)
    {
        if (c.body is { } b)
        {
            b.colliders.Remove(c);
            if (b.jbody is not null) MarkRebuild(b);
        }
        ForgetShape(c);
        RemoveFromLists(c);
        c.body = null;
        c.registered = false;
    }

    private void RemoveFromLists(Collider c)
    {
        if (c.triggerSlot >= 0) RemoveAtSlot(triggers, c, static x => ref x.triggerSlot);
        if (c.watchSlot >= 0) RemoveAtSlot(watched, c, static x => ref x.watchSlot);
    }

    private delegate ref int SlotOf(Collider c);

    private static void RemoveAtSlot(List<Collider> list, Collider c, SlotOf slot)
    {
        var i = slot(c);
        var last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        slot(moved) = i;
        list.RemoveAt(last);
        slot(c) = -1;
    }

    private void AddWatch(Collider c)
    {
        c.watchSlot = watched.Count;
        watched.Add(c);
    }

    /// <summary>A collider with no body: one static physics body of its own, posed at the collider's centre.</summary>
    private void CreateStatic(Collider c)
    {
        var t = c.transform;
        c.builtScale = t.lossyScale;
        c.UpdateDimensions(c.builtScale);
        c.localPosition = Vector3.Zero;
        c.localRotation = Quaternion.Identity;
        c.shapeOffset = Vector3.Zero;
        c.shapeRotation = Quaternion.Identity;
        c.syncedVersion = t.version;
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        jb.Friction = c.material?.friction ?? DefaultFriction;
        jb.Restitution = Math.Clamp(c.material?.bounciness ?? 0f, 0f, 1f);
        jb.Position = t.TransformPoint(c.LocalCenter);
        jb.Orientation = Quaternion.Normalize(t.rotation * c.AxisRotation);
        var shape = c.Primitive();
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.staticBody = jb;
        WantsRoom(jb);
        c.shape = shape;
        byShape[shape.ShapeId] = c;
        grid.Place(c);
    }

    /// <summary>
    /// Static colliders on objects not marked static, and colliders on children of a body, may be moved by the game:
    /// their transforms are compared with the pose they were built at.
    /// </summary>
    private void CheckWatched()
    {
        for (var i = 0; i < watched.Count; i++)
        {
            var c = watched[i];
            var t = c.transform;
            if (t.version == c.syncedVersion || c.queued) continue;
            c.syncedVersion = t.version;
            // Rescaled, or moved under another body (or out from under its own): built again.
            if (!Near(t.lossyScale, c.builtScale) || FindBody(c) != c.body)
            {
                Queue(c);
                continue;
            }
            if (c.body is { } b)
            {
                var bt = b.transform;
                var inverseRot = Quaternion.Conjugate(bt.rotation);
                var lp = Vector3.Transform(t.TransformPoint(c.LocalCenter) - bt.position, inverseRot);
                var lr = inverseRot * t.rotation;
                // Far from the origin a world position carries rounding of 1e-5 m and more: under a millimetre on the
                // body is no move.
                if (Vector3.DistanceSquared(lp, c.localPosition) > 1e-6f || !Near(lr, c.localRotation)) MarkRebuild(b);
            }
            else if (c.staticBody is { } jb)
            {
                jb.Position = t.TransformPoint(c.LocalCenter);
                jb.Orientation = Quaternion.Normalize(t.rotation * c.AxisRotation);
                grid.Place(c);
            }
        }
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    // By components, either sign: a dot product near 1 cannot be told from 1 in single precision.
    private static bool Near(Quaternion a, Quaternion b) =>
        MathF.Min(LengthSquared(a - b), LengthSquared(a + b)) < 1e-10f;

    private static float LengthSquared(Quaternion q) => q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
}

/*
 * Models a box whose ray, sweep and closest-point tests run in its own frame, centred on the
 * origin and aligned to the axes. The serialized centre and size are only inputs: UpdateDimensions
 * turns size and world scale into halfExtents, which the shape, query and bounds methods read. The
 * setters go through SetDimension, so a real change queues the collider for a rebuild, and
 * halfExtents stays as it was until UpdateDimensions runs again.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>A box collider; centre and size are in the object's local (scaled) space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 centerValue;
    [SerializeField] private Vector3 sizeValue = Vector3.One;
    private Vector3 halfExtents = new(0.5f);

    public Vector3 center
    {
        get => centerValue;
        set => SetDimension(ref centerValue, value);
    }

    public Vector3 size
    {
        get => sizeValue;
        set => SetDimension(ref sizeValue, value);
    }

    internal override Vector3 LocalCenter => centerValue;

    /// <summary>
    /// Positive drops the sign and keeps each edge at 1e-4 or more, so a mirrored scale or a zero
    /// size still gives a solid box. Size 2 at scale -3 gives a half extent of 3.
    /// </summary>
    internal override void UpdateDimensions(Vector3 lossyScale) =>
        halfExtents = new Vector3(
            Positive(sizeValue.X * lossyScale.X),
            Positive(sizeValue.Y * lossyScale.Y),
            Positive(sizeValue.Z * lossyScale.Z)) * 0.5f;

    internal override RigidBodyShape CreatePrimitive() => new ColliderBoxShape(this, halfExtents * 2f);

    internal override bool Fits(RigidBodyShape shape) => shape is ColliderBoxShape p && (Vector3)p.Size == halfExtents * 2f;

    internal override void Refit(RigidBodyShape shape) => ((ColliderBoxShape)shape).Size = halfExtents * 2f;

    internal override Vector3 ClosestPointLocal(Vector3 local) => Vector3.Clamp(local, -halfExtents, halfExtents);

    internal override bool OwnSweep => true;

    internal override bool SweepLocal(Vector3 o, Vector3 d, float radius, float maxT, out float t, out Vector3 point, out Vector3 normal) =>
        BoxSweep.Sweep(halfExtents, o, d, radius, maxT, out t, out point, out normal);

    /// <summary>
    /// Narrows the ray to the stretch inside all three pairs of faces. With half extents 0.5,
    /// origin (-2, 0, 0) and direction (1, 0, 0), X gives 1.5 to 2.5, so t is 1.5 and the normal
    /// (-1, 0, 0).
    /// </summary>
    internal override bool RayLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var h = halfExtents[i];
            // A ray parallel to this pair of faces cannot be divided by di; it either misses
            // outright or is not limited by this axis.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            var a = (-h - oi) / di;
            var b = (h - oi) / di;
            if (a > b) (a, b) = (b, a);
            // The latest entry decides the face that is hit, so its axis is kept for the normal.
            if (a > enter)
            {
                enter = a;
                axis = i;
            }
            exit = MathF.Min(exit, b);
            if (enter > exit) return false;
        }
        // Inside (enter ≤ 0) does not count, nor an entry beyond the reach.
        if (axis < 0 || !(enter > 0f) || enter > maxT) return false;
        t = enter;
        var n = Vector3.Zero;
        n[axis] = d[axis] > 0f ? -1f : 1f;
        normal = n;
        return true;
    }

    internal override Vector3 WorldHalfExtents(Quaternion rotation) => RotatedHalfExtents(halfExtents, rotation);
}

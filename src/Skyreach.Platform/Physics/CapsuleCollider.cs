/*
 * Models a capsule as a segment on the primitive's Y axis, from -halfSegment to halfSegment, with
 * scaledRadius around it. Direction never enters the ray or closest-point maths: AxisRotation
 * turns the Y-aligned primitive onto the chosen axis, and the base class includes that turn in the
 * pose it uses to bring queries into this frame. UpdateDimensions derives both scaled fields from
 * the serialized values and the world scale, and must run before they are used for a new scale or
 * edit.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>
/// A capsule collider: a segment of the object's local X, Y or Z axis (direction 0, 1, 2) swept by a sphere.
/// Height is the full length, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// A turn of -90° about Z carries +Y to +X; below, +90° about X carries +Y to +Z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    [SerializeField] private Vector3 centerValue;
    [SerializeField] private float radiusValue = 0.5f;
    [SerializeField] private float heightValue = 2f;
    [SerializeField] private int directionValue = 1;
    private float scaledRadius = 0.5f;
    private float halfSegment = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set => SetDimension(ref centerValue, value);
    }

    public float radius
    {
        get => radiusValue;
        set => SetDimension(ref radiusValue, value);
    }

    public float height
    {
        get => heightValue;
        set => SetDimension(ref heightValue, value);
    }

    /// <summary>0 = local X, 1 = local Y, 2 = local Z.</summary>
    public int direction
    {
        get => directionValue;
        set => SetDimension(ref directionValue, value);
    }

    internal override Vector3 LocalCenter => centerValue;

    /// <summary>
    /// Values other than 0 and 2 count as Y, here and in UpdateDimensions; the two switches must
    /// agree or the scale would be taken from the wrong axis.
    /// </summary>
    internal override Quaternion AxisRotation => directionValue switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Length follows the scale along the axis, while the radius takes the larger of the other two
    /// so that the cross-section stays round. Height 2, radius 0.5, direction 1 and scale (1, 3, 2)
    /// give radius 1 and half segment 3 - 1 = 2.
    /// </summary>
    internal override void UpdateDimensions(Vector3 lossyScale)
    {
        var s = new Vector3(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z));
        float along, across;
        switch (directionValue)
        {
            case 0: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        scaledRadius = Positive(radiusValue * across);
        // Height includes the caps, so the radius comes off each half. A height below the diameter
        // leaves a segment of zero, not a negative one.
        halfSegment = MathF.Max(0f, heightValue * along * 0.5f - scaledRadius);
    }

    internal override RigidBodyShape CreatePrimitive() => new ColliderCapsuleShape(this, scaledRadius, halfSegment * 2f);

    internal override bool Fits(RigidBodyShape shape) => shape is ColliderCapsuleShape p && p.Radius == scaledRadius && p.Length == halfSegment * 2f;

    internal override void Refit(RigidBodyShape shape)
    {
        var p = (ColliderCapsuleShape)shape;
        p.Radius = scaledRadius;
        p.Length = halfSegment * 2f;
    }

    internal override Vector3 ClosestPointLocal(Vector3 local)
    {
        var axisPoint = new Vector3(0f, Math.Clamp(local.Y, -halfSegment, halfSegment), 0f);
        var d = local - axisPoint;
        var len = d.Length();
        // The division is safe from zero because len exceeds scaledRadius here, which Positive
        // keeps above zero.
        return len <= scaledRadius ? local : axisPoint + d * (scaledRadius / len);
    }

    /// <summary>
    /// Takes the earliest of the side and cap hits. With radius and half segment 0.5, a ray from
    /// (0, 3, 0) straight down skips the side and meets the top cap at t = 2, normal (0, 1, 0).
    /// </summary>
    internal override bool RayLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var r = scaledRadius;
        var h = halfSegment;
        // Starting inside: no hit.
        var nearest = new Vector3(0f, Math.Clamp(o.Y, -h, h), 0f);
        if (Vector3.DistanceSquared(o, nearest) <= r * r) return false;

        var best = float.PositiveInfinity;
        // The side: the infinite cylinder about Y, kept where the hit lies between the caps.
        var a = d.X * d.X + d.Z * d.Z;
        // A ray nearly parallel to Y has no usable quadratic for the side, so only the caps can be
        // hit.
        if (a > 1e-12f)
        {
            // This is half the usual linear coefficient, which is why the discriminant has no
            // factor of 4.
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - r * r;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var s = (-b - MathF.Sqrt(disc)) / a;
                if (s > 0f && MathF.Abs(o.Y + d.Y * s) <= h) best = s;
            }
        }
        // The two caps.
        for (var k = 0; k < 2; k++)
        {
            var cy = k == 0 ? h : -h;
            // RaySphere expects a sphere at the origin, so the start is taken relative to the
            // cap's centre.
            var oc = o - new Vector3(0f, cy, 0f);
            if (RaySphere(oc, d, r, out var s) && s < best)
            {
                var y = o.Y + d.Y * s;
                if (cy > 0f ? y >= h - 1e-6f : y <= -h + 1e-6f) best = s;
            }
        }
        if (!(best <= maxT)) return false;
        t = best;
        var p = o + d * t;
        // The normal points away from the nearest point of the segment: level on the side, radial
        // from the cap's centre beyond the ends.
        normal = Vector3.Normalize(p - new Vector3(0f, Math.Clamp(p.Y, -h, h), 0f));
        return true;
    }

    /// <summary>
    /// The rotation already includes the axis turn, so turning Y gives the segment's world
    /// direction; the radius then adds equally on each axis.
    /// </summary>
    internal override Vector3 WorldHalfExtents(Quaternion rotation)
    {
        var axis = Vector3.Transform(Vector3.UnitY, rotation) * halfSegment;
        return new Vector3(MathF.Abs(axis.X), MathF.Abs(axis.Y), MathF.Abs(axis.Z)) + new Vector3(scaledRadius);
    }
}

/*
 * Answers shape, ray, closest-point and bounds requests for a sphere centred on its own local
 * origin. They read scaledRadius, not the authored radius, so UpdateDimensions must run after a
 * radius or scale change before they reflect it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>A sphere collider; the radius is scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 centerValue;
    [SerializeField] private float radiusValue = 0.5f;
    private float scaledRadius = 0.5f;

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

    internal override Vector3 LocalCenter => centerValue;

    internal override void UpdateDimensions(Vector3 lossyScale)
    {
        // Absolute values let a mirrored axis count by its size: scale (1, -3, 2) with radius 0.5
        // gives 1.5.
        var s = MathF.Max(MathF.Abs(lossyScale.X), MathF.Max(MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z)));
        scaledRadius = Positive(radiusValue * s);
    }

    internal override RigidBodyShape CreatePrimitive() => new ColliderSphereShape(this, scaledRadius);

    internal override bool Fits(RigidBodyShape shape) => shape is ColliderSphereShape p && p.Radius == scaledRadius;

    internal override void Refit(RigidBodyShape shape) => ((ColliderSphereShape)shape).Radius = scaledRadius;

    internal override Vector3 ClosestPointLocal(Vector3 local)
    {
        var d = local.Length();
        // Inside points come back unchanged; outside ones are pulled to the surface, so (2, 0, 0)
        // at radius 0.5 becomes (0.5, 0, 0).
        return d <= scaledRadius ? local : local * (scaledRadius / d);
    }

    internal override bool RayLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        if (!RaySphere(o, d, scaledRadius, out t) || t > maxT) return false;
        // With the centre at the origin, the hit point itself points along the outward normal.
        normal = Vector3.Normalize(o + d * t);
        return true;
    }

    /// <summary>
    /// Rotation cannot change a sphere's extents, so it is ignored.
    /// </summary>
    internal override Vector3 WorldHalfExtents(Quaternion rotation) => new(scaledRadius);
}

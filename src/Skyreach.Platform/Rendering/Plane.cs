using System.Numerics;

namespace Skyreach.Platform.Rendering;

/// <summary>A plane n·p + d = 0 with n pointing into the kept half-space.</summary>
public readonly record struct Plane(Vector3 normal, float distance)
{
    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;
}

/*
 * Scales the direction to unit length on construction, so GetPoint's distance is a true length.
 */
using System.Numerics;

namespace Skyreach.Platform.Rendering;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        var len = direction.Length();
        // A zero or NaN length falls back to +Z, avoiding a NaN direction; (0, 3, 4) becomes (0,
        // 0.6, 0.8).
        this.direction = len > 1e-9f ? direction / len : Vector3.UnitZ;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

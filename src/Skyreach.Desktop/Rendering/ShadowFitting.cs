using System.Numerics;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// Fits shadow-map boxes to slices of the view. Each box is square round the slice's bounding sphere, so turning
/// the camera never changes its size, and its centre moves across the sun in whole texels, so walking never
/// slides the texel grid over the ground: the shadows' edges hold still instead of shimmering.
/// </summary>
public static class ShadowFitting
{
    /// <summary>Texels kept free at each edge, for the filter's taps and the receivers' offset along their normals.</summary>
    public const int EdgeTexels = 4;

    /// <summary>
    /// The smallest sphere round the slice of a symmetric view frustum between two distances.
    /// </summary>
    /// <returns>The centre's distance along the view and the radius.</returns>
    public static (float distance, float radius) SliceSphere(float tanHalfFovY, float aspect, float near, float far)
    {
        // k: how far a corner lies off the axis per metre along it.
        var k2 = tanHalfFovY * tanHalfFovY * (1f + aspect * aspect);
        var z = 0.5f * (far + near) * (1f + k2);
        // A wide, short slice: the far rectangle's own circle already holds the near one.
        if (z >= far) return (far, far * MathF.Sqrt(k2));
        return (z, MathF.Sqrt((far - z) * (far - z) + far * far * k2));
    }

    /// <summary>The sun's axes: forward along the light, and a right and up that depend on nothing but the light.</summary>
    public static (Vector3 right, Vector3 up, Vector3 forward) LightAxes(Vector3 lightDirection)
    {
        var forward = Vector3.Normalize(lightDirection);
        var reference = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(reference, forward));
        var up = Vector3.Cross(forward, right);
        return (right, up, forward);
    }

    /// <summary>
    /// The box for the view slice between <paramref name="near"/> and <paramref name="far"/>.
    /// </summary>
    /// <param name="eye">The camera's position; <paramref name="viewForward"/> its unit forward.</param>
    /// <param name="lightDirection">The way the light travels (the sun's forward).</param>
    /// <param name="reach">How far toward the sun beyond the sphere casters may stand and still be drawn.</param>
    public static ShadowCascade Fit(Vector3 eye, Vector3 viewForward, float tanHalfFovY, float aspect, float near, float far,
        Vector3 lightDirection, int resolution, float reach)
    {
        if (resolution <= 2 * EdgeTexels) throw new ArgumentOutOfRangeException(nameof(resolution));
        var (distance, radius) = SliceSphere(tanHalfFovY, aspect, near, far);
        var (right, up, forward) = LightAxes(lightDirection);
        // The sphere fills the square but for the edge texels.
        var halfSize = radius * resolution / (resolution - 2f * EdgeTexels);
        var texel = 2f * halfSize / resolution;

        var sphere = eye + viewForward * distance;
        var x = MathF.Round(Vector3.Dot(sphere, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(sphere, up) / texel) * texel;
        var z = Vector3.Dot(sphere, forward);
        var center = right * x + up * y + forward * z;
        return new ShadowCascade(center, right, up, forward, halfSize, radius + reach, radius, resolution);
    }
}

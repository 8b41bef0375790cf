using System.Numerics;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// Fits shadow-map boxes to the view. A box is square round the eye, wide enough for everything the view shows
/// out to its distance whichever way the camera turns, so turning never changes it; and it moves across and along
/// the sun only in steps of whole texels, so walking never slides its texel grid over the ground. While the eye
/// stays within a step the box is exactly the same, and a map drawn with it can be kept.
/// </summary>
public static class ShadowFitting
{
    /// <summary>Texels kept free at each edge, for the filter's taps and the receivers' offset along their normals.</summary>
    public const int EdgeTexels = 4;

    /// <summary>How far from the eye the view reaches at a distance along it: to the corners of the picture.</summary>
    public static float ViewRadius(float tanHalfFovY, float aspect, float distance) =>
        distance * MathF.Sqrt(1f + tanHalfFovY * tanHalfFovY * (1f + aspect * aspect));

    /// <summary>
    /// The sun's axes: forward along the light; right along whichever of the world's level axes lies flattest across
    /// the light, so the texel grid runs with the city's streets and walls and their shadows' edges stay straight
    /// instead of stepping; up completes the set. They depend on nothing but the light.
    /// </summary>
    public static (Vector3 right, Vector3 up, Vector3 forward) LightAxes(Vector3 lightDirection)
    {
        var forward = Vector3.Normalize(lightDirection);
        var acrossX = Vector3.UnitX - forward * forward.X;
        var acrossZ = Vector3.UnitZ - forward * forward.Z;
        var right = Vector3.Normalize(acrossX.LengthSquared() >= acrossZ.LengthSquared() ? acrossX : acrossZ);
        var up = Vector3.Cross(forward, right);
        return (right, up, forward);
    }

    /// <summary>The box for what the view shows out to <paramref name="radius"/> metres from the eye.</summary>
    /// <param name="lightDirection">The way the light travels (the sun's forward).</param>
    /// <param name="stepTexels">The box moves in steps of this many texels; more means fewer redraws and coarser texels.</param>
    /// <param name="casterReach">How far toward the sun beyond that casters may stand and still be drawn.</param>
    public static ShadowCascade Fit(Vector3 eye, float radius, Vector3 lightDirection, int resolution, int stepTexels, float casterReach)
    {
        if (stepTexels < 1 || resolution <= 2 * (stepTexels + 2 * EdgeTexels)) throw new ArgumentOutOfRangeException(nameof(stepTexels));
        var (right, up, forward) = LightAxes(lightDirection);
        // The eye may sit half a step off the centre, and the edge texels are kept free: the square grows by both.
        var halfSize = radius / (1f - (stepTexels + 2f * EdgeTexels) / resolution);
        var step = stepTexels * 2f * halfSize / resolution;
        var x = MathF.Round(Vector3.Dot(eye, right) / step) * step;
        var y = MathF.Round(Vector3.Dot(eye, up) / step) * step;
        var z = MathF.Round(Vector3.Dot(eye, forward) / step) * step;
        var center = right * x + up * y + forward * z;
        return new ShadowCascade(center, right, up, forward, halfSize, radius + step + casterReach, radius + step, resolution);
    }
}

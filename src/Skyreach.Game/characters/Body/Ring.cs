using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>
/// One cross-section of a loft: its centre, half width along the loft's side axis, reach toward its front and back
/// axis, and a squareness (2 is an ellipse, higher is boxier). A weight of its own overrides the builder's bone.
/// </summary>
internal readonly record struct Ring(Vector3 Centre, float HalfWidth, float Front, float Back, Color Color,
    float Power = 2f, BoneWeight? Weight = null)
{
    public Ring Grown(float by) => this with { HalfWidth = HalfWidth + by, Front = Front + by, Back = Back + by };

    public Ring Tinted(Color c) => this with { Color = c };

    /// <summary>The point of the ring at an angle (radians, 0 along the side axis, π/2 toward the front).</summary>
    public Vector3 Point(float angle, Vector3 side, Vector3 front) => Point(MathF.Cos(angle), MathF.Sin(angle), side, front);

    /// <summary>The point at the angle whose cosine and sine are given.</summary>
    public Vector3 Point(float c, float s, Vector3 side, Vector3 front)
    {
        // An ellipse needs no powers.
        if (Power == 2f) return Centre + side * (HalfWidth * c) + front * ((s >= 0f ? Front : Back) * s);
        var e = 2f / Power;
        var x = HalfWidth * MathF.CopySign(MathF.Pow(MathF.Abs(c), e), c);
        var z = (s >= 0f ? Front : Back) * MathF.CopySign(MathF.Pow(MathF.Abs(s), e), s);
        return Centre + side * x + front * z;
    }
}

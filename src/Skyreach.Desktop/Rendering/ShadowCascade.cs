using System.Numerics;
using Skyreach.Platform.Rendering;
using Plane = Skyreach.Platform.Rendering.Plane;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// One shadow map's box: an orthographic view along the sun, square across it. Depth runs along
/// <see cref="forward"/> from <see cref="nearDistance"/> before <see cref="center"/> (toward the sun) to
/// <see cref="farDistance"/> beyond it.
/// </summary>
/// <remarks>World space of the game (left-handed), metres.</remarks>
public readonly record struct ShadowCascade(
    Vector3 center, Vector3 right, Vector3 up, Vector3 forward, float halfSize, float nearDistance, float farDistance, int resolution)
{
    /// <summary>Width of one shadow-map texel in metres.</summary>
    public float texelSize => 2f * halfSize / resolution;

    /// <summary>A point in the box's own axes: x and y across the sun from the centre, z along it.</summary>
    public Vector3 ToLight(Vector3 world)
    {
        var d = world - center;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
    }

    /// <summary>
    /// World to GL clip space (row vectors): x and y in −1…1 across the box, z from −1 at the sun's side to 1 at
    /// the far side. The axes turn the same way as a camera's, so faces keep their winding.
    /// </summary>
    public Matrix4x4 WorldToClip()
    {
        var depth = nearDistance + farDistance;
        var basis = new Matrix4x4(
            right.X, up.X, forward.X, 0f,
            right.Y, up.Y, forward.Y, 0f,
            right.Z, up.Z, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        var scale = new Matrix4x4(
            1f / halfSize, 0f, 0f, 0f,
            0f, 1f / halfSize, 0f, 0f,
            0f, 0f, 2f / depth, 0f,
            0f, 0f, 2f * nearDistance / depth - 1f, 1f);
        return Matrix4x4.CreateTranslation(-center) * basis * scale;
    }

    /// <summary>The six planes of the box, normals inward, for culling casters.</summary>
    public void GetPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Needs room for six planes.", nameof(planes));
        float cr = Vector3.Dot(center, right), cu = Vector3.Dot(center, up), cf = Vector3.Dot(center, forward);
        planes[0] = new Plane(right, halfSize - cr);
        planes[1] = new Plane(-right, halfSize + cr);
        planes[2] = new Plane(up, halfSize - cu);
        planes[3] = new Plane(-up, halfSize + cu);
        planes[4] = new Plane(forward, nearDistance - cf);
        planes[5] = new Plane(-forward, farDistance + cf);
    }
}

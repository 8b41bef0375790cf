using System.Numerics;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// The boundary between the game's left-handed world and GL's right-handed one: every position, direction and
/// matrix crosses it mirrored in Z. Matrices here use System.Numerics' row-vector convention (v' = v · M).
/// </summary>
public static class GlSpace
{
    /// <summary>Takes world-space points into GL space; put in front of a view-projection for world-space geometry.</summary>
    public static readonly Matrix4x4 WorldToGl = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion Mirror(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>S · M · S with S = diag(1, 1, −1, 1): the same transform seen from the mirrored side.</summary>
    public static Matrix4x4 Mirror(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    /// <summary>GL's perspective projection: view looks down −Z, depth −1 (near) to +1 (far).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var sy = 1f / MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        var sx = sy / MathF.Max(aspect, 1e-6f);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>GL's orthographic projection with half height <paramref name="halfHeight"/>.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var h = MathF.Max(MathF.Abs(halfHeight), 1e-6f);
        var w = h * aspect;
        return new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>
    /// Raylib hands matrices to GL column-major from its own column-vector layout, which in a Numerics
    /// matrix reads as the transpose of the row-vector form.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}

using System.Numerics;
using Jitter2.LinearMath;

namespace Skyreach.Platform.Physics;

/// <summary>Inertia tensors as the 3 × 3 part of a matrix, column-vector convention.</summary>
internal static class PhysicsMath
{
    public static Matrix4x4 ToMatrix(in JSymmetricMatrix s) => new(
        s.M11, s.M12, s.M13, 0f,
        s.M12, s.M22, s.M23, 0f,
        s.M13, s.M23, s.M33, 0f,
        0f, 0f, 0f, 0f);

    public static JSymmetricMatrix ToSymmetric(in Matrix4x4 m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    /// <summary>R · I · Rᵀ for the rotation q.</summary>
    public static Matrix4x4 Rotate(in Matrix4x4 inertia, Quaternion q)
    {
        // System.Numerics matrices act on row vectors, so the rotation R of a column vector is its transpose.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var r = Matrix4x4.Transpose(m);
        return r * inertia * m;
    }

    /// <summary>Parallel-axis term: adds mass × (|d|² E − d dᵀ) (a negative mass removes it).</summary>
    public static Matrix4x4 Shift(in Matrix4x4 inertia, float mass, Vector3 d)
    {
        var dd = d.LengthSquared();
        var r = inertia;
        r.M11 += mass * (dd - d.X * d.X);
        r.M22 += mass * (dd - d.Y * d.Y);
        r.M33 += mass * (dd - d.Z * d.Z);
        r.M12 -= mass * d.X * d.Y;
        r.M21 -= mass * d.X * d.Y;
        r.M13 -= mass * d.X * d.Z;
        r.M31 -= mass * d.X * d.Z;
        r.M23 -= mass * d.Y * d.Z;
        r.M32 -= mass * d.Y * d.Z;
        return r;
    }

    /// <summary>Keeps the tensor invertible when rounding or a flat shape leaves an axis without inertia.</summary>
    public static JSymmetricMatrix Invertible(JSymmetricMatrix s)
    {
        const float floor = 1e-6f;
        if (s.M11 < floor) s.M11 = floor;
        if (s.M22 < floor) s.M22 = floor;
        if (s.M33 < floor) s.M33 = floor;
        return JSymmetricMatrix.Inverse(in s, out _) ? s : JSymmetricMatrix.Identity * floor;
    }

    /// <summary>World inverse inertia applied to a vector: R · I⁻¹ · Rᵀ · v.</summary>
    public static Vector3 ApplyInverseInertia(in JSymmetricMatrix localInverse, Quaternion orientation, Vector3 v)
    {
        var inv = Quaternion.Conjugate(orientation);
        var l = Vector3.Transform(v, inv);
        var r = new Vector3(
            localInverse.M11 * l.X + localInverse.M12 * l.Y + localInverse.M13 * l.Z,
            localInverse.M12 * l.X + localInverse.M22 * l.Y + localInverse.M23 * l.Z,
            localInverse.M13 * l.X + localInverse.M23 * l.Y + localInverse.M33 * l.Z);
        return Vector3.Transform(r, orientation);
    }
}

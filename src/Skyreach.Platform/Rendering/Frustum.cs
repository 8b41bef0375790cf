using System.Numerics;

namespace Skyreach.Platform.Rendering;

/// <summary>View-frustum planes and box tests.</summary>
public static class Frustum
{
    /// <summary>The six planes (left, right, bottom, top, near, far) of a view-projection matrix (row-vector convention, clip z from 0 to w).</summary>
    public static void CalculatePlanes(Matrix4x4 viewProjection, Span<Plane> planes)
    {
        var m = viewProjection;
        // Columns of the row-vector matrix are the rows of the usual column-vector one.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Make(c3 + c0);
        planes[1] = Make(c3 - c0);
        planes[2] = Make(c3 + c1);
        planes[3] = Make(c3 - c1);
        planes[4] = Make(c2);
        planes[5] = Make(c3 - c2);
    }

    public static Plane[] CalculatePlanes(Matrix4x4 viewProjection)
    {
        var planes = new Plane[6];
        CalculatePlanes(viewProjection, planes);
        return planes;
    }

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        var len = n.Length();
        return len > 1e-12f ? new Plane(n / len, v.W / len) : new Plane(Vector3.UnitY, 0f);
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var c = bounds.center;
        var e = bounds.extents;
        foreach (var p in planes)
        {
            var r = e.X * MathF.Abs(p.normal.X) + e.Y * MathF.Abs(p.normal.Y) + e.Z * MathF.Abs(p.normal.Z);
            if (Vector3.Dot(p.normal, c) + p.distance < -r) return false;
        }
        return true;
    }
}

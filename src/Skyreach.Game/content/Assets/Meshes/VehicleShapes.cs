using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Assets;

/// <summary>
/// Round parts for the motorbike and the helicopter: tubes, lofted bodies, discs, tyres and spoked wheels, each
/// wound so its front faces outward and coloured per vertex, with the lamp mask's dark or lit texture coordinate.
/// </summary>
internal static class VehicleShapes
{
    /// <summary>One cross-section of a lofted body: an ellipse across X and Y at a point along Z.</summary>
    public readonly record struct Ring(float Z, float Y, float HalfWidth, float HalfHeight);

    /// <summary>
    /// A body through the rings in order along Z, closed at both ends; colour picks a colour from the point's angle
    /// round the ring (0 at the top, π/2 at +X) and its Z.
    /// </summary>
    public static void Loft(MeshBuilder mb, ReadOnlySpan<Ring> rings, int sides, Func<float, float, Color> colour, bool lit = false)
    {
        var uv = lit ? CarMeshes.LitUv : CarMeshes.DarkUv;
        for (var k = 0; k + 1 < rings.Length; k++)
        {
            var r0 = rings[k];
            var r1 = rings[k + 1];
            for (var j = 0; j < sides; j++)
            {
                var a0 = MathF.Tau * j / sides;
                var a1 = MathF.Tau * (j + 1) / sides;
                var am = (a0 + a1) * 0.5f;
                var c = colour(am, (r0.Z + r1.Z) * 0.5f);
                var p00 = OnRing(r0, a0);
                var p01 = OnRing(r0, a1);
                var p10 = OnRing(r1, a0);
                var p11 = OnRing(r1, a1);
                var centre = new Vector3(0f, (r0.Y + r1.Y) * 0.5f, (r0.Z + r1.Z) * 0.5f);
                Quad(mb, p00, p10, p11, p01, c, (p00 + p11) * 0.5f - centre, uv);
            }
        }
        Cap(mb, rings[0], sides, colour(0f, rings[0].Z), -Vector3.UnitZ, uv);
        Cap(mb, rings[^1], sides, colour(0f, rings[^1].Z), Vector3.UnitZ, uv);
    }

    private static Vector3 OnRing(Ring r, float angle) =>
        new(MathF.Sin(angle) * r.HalfWidth, r.Y + MathF.Cos(angle) * r.HalfHeight, r.Z);

    private static void Cap(MeshBuilder mb, Ring r, int sides, Color c, Vector3 outward, Vector2 uv)
    {
        if (r.HalfWidth <= 1e-4f || r.HalfHeight <= 1e-4f) return;
        var centre = new Vector3(0f, r.Y, r.Z);
        for (var j = 0; j < sides; j++)
            Triangle(mb, centre, OnRing(r, MathF.Tau * j / sides), OnRing(r, MathF.Tau * (j + 1) / sides), c, outward, uv);
    }

    /// <summary>A tube from a to b, radius ra at a and rb at b, with flat ends.</summary>
    public static void Tube(MeshBuilder mb, Vector3 a, Vector3 b, float ra, float rb, int sides, Color c, bool lit = false)
    {
        var uv = lit ? CarMeshes.LitUv : CarMeshes.DarkUv;
        var axis = b - a;
        if (axis.LengthSquared() < 1e-10f) return;
        var dir = Vector3.Normalize(axis);
        var (u, v) = Across(dir);
        for (var j = 0; j < sides; j++)
        {
            var a0 = MathF.Tau * j / sides;
            var a1 = MathF.Tau * (j + 1) / sides;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            Quad(mb, a + d0 * ra, b + d0 * rb, b + d1 * rb, a + d1 * ra, c, d0 + d1, uv);
            if (ra > 0f) Triangle(mb, a, a + d0 * ra, a + d1 * ra, c, -dir, uv);
            if (rb > 0f) Triangle(mb, b, b + d0 * rb, b + d1 * rb, c, dir, uv);
        }
    }

    /// <summary>A flat round plate facing along normal.</summary>
    public static void Disc(MeshBuilder mb, Vector3 centre, Vector3 normal, float radius, int sides, Color c, bool lit = false)
    {
        var uv = lit ? CarMeshes.LitUv : CarMeshes.DarkUv;
        var n = Vector3.Normalize(normal);
        var (u, v) = Across(n);
        for (var j = 0; j < sides; j++)
        {
            var a0 = MathF.Tau * j / sides;
            var a1 = MathF.Tau * (j + 1) / sides;
            Triangle(mb, centre, centre + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius,
                centre + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius, c, n, uv);
        }
    }

    /// <summary>A box between two corners, faces outward.</summary>
    public static void Box(MeshBuilder mb, Vector3 min, Vector3 max, Color c)
    {
        var uv = CarMeshes.DarkUv;
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        Quad(mb, new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), c, -Vector3.UnitZ, uv);
        Quad(mb, new(x0, y0, z1), new(x0, y1, z1), new(x1, y1, z1), new(x1, y0, z1), c, Vector3.UnitZ, uv);
        Quad(mb, new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1), new(x0, y0, z1), c, -Vector3.UnitX, uv);
        Quad(mb, new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), c, Vector3.UnitX, uv);
        Quad(mb, new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), c, Vector3.UnitY, uv);
        Quad(mb, new(x0, y0, z0), new(x0, y0, z1), new(x1, y0, z1), new(x1, y0, z0), c, -Vector3.UnitY, uv);
    }

    /// <summary>A thin flat blade from root to tip, width across and thickness up, as rotor blades are.</summary>
    public static void Blade(MeshBuilder mb, Vector3 root, Vector3 tip, Vector3 across, float width, float thickness, Color c)
    {
        var w = Vector3.Normalize(across) * (width * 0.5f);
        var along = Vector3.Normalize(tip - root);
        var up = Vector3.Normalize(Vector3.Cross(along, w)) * (thickness * 0.5f);
        Vector3 P(Vector3 at, float sw, float su) => at + w * sw + up * su;
        var uv = CarMeshes.DarkUv;
        Quad(mb, P(root, -1, 1), P(tip, -1, 1), P(tip, 1, 1), P(root, 1, 1), c, up, uv);
        Quad(mb, P(root, -1, -1), P(tip, -1, -1), P(tip, 1, -1), P(root, 1, -1), c, -up, uv);
        Quad(mb, P(root, 1, -1), P(tip, 1, -1), P(tip, 1, 1), P(root, 1, 1), c, w, uv);
        Quad(mb, P(root, -1, -1), P(tip, -1, -1), P(tip, -1, 1), P(root, -1, 1), c, -w, uv);
        Quad(mb, P(tip, -1, -1), P(tip, 1, -1), P(tip, 1, 1), P(tip, -1, 1), c, along, uv);
    }

    /// <summary>
    /// A spoked wheel with its axle along X, centred on the origin: a round-shouldered tyre, a rim, a hub and
    /// spokes crossing from the hub's two ends to the rim, so its turning shows.
    /// </summary>
    public static Mesh SpokedWheel(string name, float radius, float tyreWidth, int spokes, Color tyre, Color rim, Color hub)
    {
        var mb = new MeshBuilder();
        const int sides = 28;
        var tyreDepth = MathF.Min(tyreWidth * 0.9f, radius * 0.3f);
        var inner = radius - tyreDepth;
        var hw = tyreWidth * 0.5f;
        // The tyre: a ring whose cross-section is a rounded box.
        var section = 8;
        for (var j = 0; j < sides; j++)
        {
            var a0 = MathF.Tau * j / sides;
            var a1 = MathF.Tau * (j + 1) / sides;
            for (var k = 0; k < section; k++)
            {
                var t0 = MathF.PI * k / section;
                var t1 = MathF.PI * (k + 1) / section;
                // Round the tread from one side wall (−X) over to the other (+X).
                Vector3 P(float a, float t)
                {
                    var x = -MathF.Cos(t) * hw;
                    var r = inner + MathF.Sin(t) * tyreDepth;
                    return new Vector3(x, r * MathF.Cos(a), r * MathF.Sin(a));
                }
                var mid = (t0 + t1) * 0.5f;
                var am = (a0 + a1) * 0.5f;
                var outward = new Vector3(-MathF.Cos(mid), MathF.Sin(mid) * MathF.Cos(am), MathF.Sin(mid) * MathF.Sin(am));
                Quad(mb, P(a0, t0), P(a0, t1), P(a1, t1), P(a1, t0), tyre, outward, CarMeshes.DarkUv);
            }
            // The rim: a band inside the tyre.
            var rimR = inner;
            var rimW = hw * 0.7f;
            Vector3 R(float a, float x, float r) => new(x, r * MathF.Cos(a), r * MathF.Sin(a));
            var inward = -new Vector3(0f, MathF.Cos((a0 + a1) * 0.5f), MathF.Sin((a0 + a1) * 0.5f));
            Quad(mb, R(a0, -rimW, rimR * 0.97f), R(a1, -rimW, rimR * 0.97f), R(a1, rimW, rimR * 0.97f), R(a0, rimW, rimR * 0.97f), rim, inward,
                CarMeshes.DarkUv);
        }
        // Hub and spokes.
        var hubHalf = hw * 0.9f;
        Tube(mb, new Vector3(-hubHalf, 0f, 0f), new Vector3(hubHalf, 0f, 0f), radius * 0.12f, radius * 0.12f, 10, hub);
        for (var s = 0; s < spokes; s++)
        {
            var a = MathF.Tau * s / spokes;
            var side = s % 2 == 0 ? 1f : -1f;
            var from = new Vector3(side * hubHalf * 0.8f, 0f, 0f) + new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * (radius * 0.1f);
            var to = new Vector3(0f, MathF.Cos(a + 0.15f), MathF.Sin(a + 0.15f)) * (inner * 0.97f);
            Tube(mb, from, to, 0.006f, 0.006f, 4, rim);
        }
        var mesh = mb.ToMesh(name);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Two directions square to dir and to each other.</summary>
    public static (Vector3 U, Vector3 V) Across(Vector3 dir)
    {
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, dir));
        var v = Vector3.Cross(dir, u);
        return (u, v);
    }

    /// <summary>A quad whose front faces outward (the corners in order round its edge).</summary>
    public static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward, Vector2 uv)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var i = mb.AddVertex(a, n, uv, color);
        mb.AddVertex(b, n, uv, color);
        mb.AddVertex(c, n, uv, color);
        mb.AddVertex(d, n, uv, color);
        mb.AddTriangle(i, i + 1, i + 2);
        mb.AddTriangle(i, i + 2, i + 3);
    }

    public static void Triangle(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward, Vector2 uv)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var i = mb.AddVertex(a, n, uv, color);
        mb.AddVertex(b, n, uv, color);
        mb.AddVertex(c, n, uv, color);
        mb.AddTriangle(i, i + 1, i + 2);
    }
}

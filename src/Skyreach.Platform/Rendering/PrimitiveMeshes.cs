/*
 * Builds each primitive through a MeshBuilder the first time Get asks for it, then hands out that
 * same Mesh from its Lazy field. Sphere and capsule share one builder that stacks rings of
 * vertices, while the cube, plane and quad are made from flat quads. Since a Mesh can be changed,
 * an edit to a returned one shows for every user of that primitive.
 */
using System.Numerics;

namespace Skyreach.Platform.Rendering;

/// <summary>The shared primitive meshes: unit-sized and centred on the origin (the plane is 10 × 10 on XZ).</summary>
internal static class PrimitiveMeshes
{
    private static readonly Lazy<Mesh> cube = new(BuildCube);
    private static readonly Lazy<Mesh> sphere = new(() => BuildCapsule(0.5f, 0f, 24, 16, "Sphere"));
    private static readonly Lazy<Mesh> capsule = new(() => BuildCapsule(0.5f, 1f, 24, 16, "Capsule"));
    private static readonly Lazy<Mesh> cylinder = new(BuildCylinder);
    private static readonly Lazy<Mesh> plane = new(BuildPlane);
    private static readonly Lazy<Mesh> quad = new(BuildQuad);

    /// <summary>
    /// Any value without its own arm, even an undefined one, gets the quad.
    /// </summary>
    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => cube.Value,
        PrimitiveType.Sphere => sphere.Value,
        PrimitiveType.Capsule => capsule.Value,
        PrimitiveType.Cylinder => cylinder.Value,
        PrimitiveType.Plane => plane.Value,
        _ => quad.Value,
    };

    private static Mesh BuildCube()
    {
        var b = new MeshBuilder();
        // Each face brings its own four corners, 24 vertices in all, so normals stay flat and
        // edges look hard.
        b.AddBox(new Vector3(-0.5f), new Vector3(0.5f), Color.white);
        return b.ToMesh("Cube");
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        // One quad whose corner order gives a +Y normal; there is no underside.
        b.AddQuad(new(-5f, 0f, -5f), new(-5f, 0f, 5f), new(5f, 0f, 5f), new(5f, 0f, -5f), Vector2.Zero, Vector2.One, Color.white);
        return b.ToMesh("Plane");
    }

    private static Mesh BuildQuad()
    {
        // Faces −Z, towards a camera looking along +Z.
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), Vector2.Zero, Vector2.One, Color.white);
        return b.ToMesh("Quad");
    }

    /// <summary>A sphere (cylinder height 0) or a Y-aligned capsule of total height 2r + cylinderHeight.</summary>
    private static Mesh BuildCapsule(float r, float cylinderHeight, int segments, int rings, string name)
    {
        var b = new MeshBuilder();
        var half = cylinderHeight * 0.5f;
        // An odd ring count loses one here, since each cap gets the same whole number of steps.
        var rowsPerCap = rings / 2;
        var rows = new List<(float y, float radius, float ny, float nr)>();
        for (var i = 0; i <= rowsPerCap; i++)
        {
            // The angle falls from 90° at the pole to 0° at the equator. With 8 steps, i = 4 is
            // 45°, so a capsule of radius 0.5 and half 0.5 gets y ≈ 0.854 and radius ≈ 0.354.
            var a = MathF.PI / 2f - i * (MathF.PI / 2f) / rowsPerCap;
            rows.Add((half + MathF.Sin(a) * r, MathF.Cos(a) * r, MathF.Sin(a), MathF.Cos(a)));
        }
        // The lower cap starts with its own equator row, so the strip between the two equators
        // forms the capsule's straight side. For a sphere the two rows coincide and that strip has
        // no area.
        for (var i = 0; i <= rowsPerCap; i++)
        {
            var a = -i * (MathF.PI / 2f) / rowsPerCap;
            rows.Add((-half + MathF.Sin(a) * r, MathF.Cos(a) * r, MathF.Sin(a), MathF.Cos(a)));
        }
        var totalH = 2f * r + cylinderHeight;
        for (var row = 0; row < rows.Count; row++)
        {
            var (y, rad, ny, nr) = rows[row];
            // One vertex more than there are segments: the last repeats the first position with u
            // = 1, so the texture does not run backwards across the seam.
            for (var s = 0; s <= segments; s++)
            {
                var t = s / (float)segments * MathF.PI * 2f;
                var dir = new Vector3(MathF.Sin(t), 0f, MathF.Cos(t));
                b.AddVertex(new Vector3(dir.X * rad, y, dir.Z * rad), Vector3.Normalize(dir * nr + new Vector3(0f, ny, 0f)),
                    new Vector2(s / (float)segments, 1f - (y + totalH / 2f) / totalH), Color.white);
            }
        }
        // Vertices lie row by row, 25 to a row for 24 segments, so adding the stride reaches the
        // vertex directly below.
        var stride = segments + 1;
        for (var row = 0; row + 1 < rows.Count; row++)
            for (var s = 0; s < segments; s++)
            {
                var a = row * stride + s;
                var c = a + stride;
                // Rows run top to bottom and segments turn from +Z towards +X.
                b.AddTriangle(a, c + 1, a + 1);
                b.AddTriangle(a, c, c + 1);
            }
        var mesh = b.ToMesh(name);
        return mesh;
    }

    private static Mesh BuildCylinder()
    {
        // Height 2, radius 0.5, like the usual unit cylinder.
        var b = new MeshBuilder();
        const int segments = 24;
        for (var s = 0; s <= segments; s++)
        {
            var t = s / (float)segments * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(t), 0f, MathF.Cos(t));
            // Top and bottom vertices alternate, which the side's indexing by s * 2 relies on.
            b.AddVertex(dir * 0.5f + new Vector3(0f, 1f, 0f), dir, new Vector2(s / (float)segments, 0f), Color.white);
            b.AddVertex(dir * 0.5f - new Vector3(0f, 1f, 0f), dir, new Vector2(s / (float)segments, 1f), Color.white);
        }
        for (var s = 0; s < segments; s++)
        {
            // Here top + 1 is the vertex below, top + 2 the next one along the top edge and top +
            // 3 the one below that.
            var top = s * 2;
            b.AddTriangle(top, top + 3, top + 2);
            b.AddTriangle(top, top + 1, top + 3);
        }
        // The caps have their own rim vertices because their normals point up or down, while the
        // side's point outward.
        foreach (var (y, ny) in new[] { (1f, 1f), (-1f, -1f) })
        {
            var centre = b.AddVertex(new Vector3(0f, y, 0f), new Vector3(0f, ny, 0f), new Vector2(0.5f, 0.5f), Color.white);
            for (var s = 0; s <= segments; s++)
            {
                var t = s / (float)segments * MathF.PI * 2f;
                var dir = new Vector3(MathF.Sin(t), 0f, MathF.Cos(t));
                b.AddVertex(dir * 0.5f + new Vector3(0f, y, 0f), new Vector3(0f, ny, 0f), new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f), Color.white);
            }
            for (var s = 0; s < segments; s++)
            {
                // Rim vertices follow the centre and turn from +Z towards +X, which faces up; the
                // bottom cap swaps two corners to face down.
                if (ny > 0f) b.AddTriangle(centre, centre + 1 + s, centre + 2 + s);
                else b.AddTriangle(centre, centre + 2 + s, centre + 1 + s);
            }
        }
        return b.ToMesh("Cylinder");
    }
}

using System.Numerics;

namespace Skyreach.Platform.Rendering;

/// <summary>Collects triangles for a mesh; quads and boxes are wound so their fronts face outward.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>A flat quad with corners in order round its edge; the front faces along the normal.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = AddVertex(a, n, new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(b, n, new Vector2(uvMin.X, uvMin.Y), color);
        AddVertex(c, n, new Vector2(uvMax.X, uvMin.Y), color);
        AddVertex(d, n, new Vector2(uvMax.X, uvMax.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box between min and max. uvPerMetre scales texture coordinates with size (0 for 0..1 per face).</summary>
    public void AddBox(Vector3 min, Vector3 max, Color color, float uvPerMetre = 0f, bool bottom = true)
    {
        var s = max - min;
        Vector2 Uv(float w, float h) => uvPerMetre > 0f ? new Vector2(w * uvPerMetre, h * uvPerMetre) : Vector2.One;
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        // Each face: corners bottom-left, top-left, top-right, bottom-right as seen from outside.
        AddQuad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), Vector2.Zero, Uv(s.X, s.Y), color); // -Z
        AddQuad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), Vector2.Zero, Uv(s.X, s.Y), color); // +Z
        AddQuad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), Vector2.Zero, Uv(s.Z, s.Y), color); // -X
        AddQuad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector2.Zero, Uv(s.Z, s.Y), color); // +X
        AddQuad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector2.Zero, Uv(s.X, s.Z), color); // +Y
        if (bottom)
            AddQuad(new(x0, y0, z1), new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), Vector2.Zero, Uv(s.X, s.Z), color); // -Y
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh
        {
            name = name,
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors = colors.ToArray(),
            triangles = indices.ToArray(),
        };
        m.vertices = vertices.ToArray();
        return m;
    }
}

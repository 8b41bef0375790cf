using System.Numerics;

namespace Skyreach.Platform.Rendering;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>
/// Triangles with normals, texture coordinates and vertex colours. Seen from the side the normal points to,
/// a triangle's corners run clockwise (cross(b − a, c − a) points along the normal).
/// </summary>
public sealed class Mesh
{
    private Vector3[] verticesValue = [];

    public string name { get; set; } = "";

    public Vector3[] vertices
    {
        get => verticesValue;
        set { verticesValue = value; RecalculateBounds(); version++; }
    }

    public Vector3[] normals { get; set; } = [];
    public Vector2[] uv { get; set; } = [];
    public Color[] colors { get; set; } = [];
    public int[] triangles { get; set; } = [];
    public Bounds bounds { get; private set; }

    /// <summary>Bumped on every change; the renderer re-uploads on change.</summary>
    public int version { get; private set; }

    public int vertexCount => verticesValue.Length;

    public void MarkChanged()
    {
        RecalculateBounds();
        version++;
    }

    public void RecalculateBounds()
    {
        if (verticesValue.Length == 0) { bounds = default; return; }
        var lo = verticesValue[0];
        var hi = lo;
        foreach (var v in verticesValue)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the triangles, weighted by area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verticesValue.Length];
        var t = triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = verticesValue[t[i]];
            var face = Vector3.Cross(verticesValue[t[i + 1]] - a, verticesValue[t[i + 2]] - a);
            n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        version++;
    }

    public static Mesh Primitive(PrimitiveType type) => PrimitiveMeshes.Get(type);
}

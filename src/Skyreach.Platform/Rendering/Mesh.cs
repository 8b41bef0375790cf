using System.Numerics;

namespace Skyreach.Platform.Rendering;

/// <summary>
/// Triangles with normals, texture coordinates and vertex colours. Seen from the side the normal points to,
/// a triangle's corners run clockwise (cross(b − a, c − a) points along the normal).
/// </summary>
public sealed class Mesh
{
    private Vector3[] verticesValue = [];
    private BoneWeight[] boneWeightsValue = [];
    private Matrix4x4[] bindposesValue = [];
    private Bounds[] boneBounds = [];
    private int boneBoundsVersion = -1;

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

    /// <summary>Per vertex, the bones a skinned renderer moves it with; empty for a mesh drawn rigidly.</summary>
    public BoneWeight[] boneWeights
    {
        get => boneWeightsValue;
        set { boneWeightsValue = value; version++; }
    }

    /// <summary>
    /// Per bone, the inverse of its world matrix in the pose the vertices were made in (row-vector convention):
    /// it takes a vertex into the bone's own space.
    /// </summary>
    public Matrix4x4[] bindposes
    {
        get => bindposesValue;
        set { bindposesValue = value; version++; }
    }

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

    /// <summary>
    /// Per bone, the box round the vertices that follow it, in that bone's space (a blended vertex counts for both
    /// its bones); an empty box for a bone no vertex follows. Worked out again after a change.
    /// </summary>
    public ReadOnlySpan<Bounds> BoneBounds()
    {
        if (boneBoundsVersion == version) return boneBounds;
        var poses = bindposesValue;
        var lo = new Vector3[poses.Length];
        var hi = new Vector3[poses.Length];
        var any = new bool[poses.Length];
        var weights = boneWeightsValue;
        var n = Math.Min(weights.Length, verticesValue.Length);
        for (var i = 0; i < n; i++)
        {
            var w = weights[i];
            Grow(w.boneIndex0, verticesValue[i]);
            if (w.boneIndex1 != w.boneIndex0 && w.weight0 < 1f) Grow(w.boneIndex1, verticesValue[i]);
        }
        var result = new Bounds[poses.Length];
        for (var b = 0; b < poses.Length; b++) result[b] = any[b] ? Bounds.FromMinMax(lo[b], hi[b]) : default;
        boneBounds = result;
        boneBoundsVersion = version;
        return boneBounds;

        void Grow(int bone, Vector3 v)
        {
            if ((uint)bone >= (uint)poses.Length) return;
            var p = Vector3.Transform(v, poses[bone]);
            if (!any[bone]) { lo[bone] = hi[bone] = p; any[bone] = true; return; }
            lo[bone] = Vector3.Min(lo[bone], p);
            hi[bone] = Vector3.Max(hi[bone], p);
        }
    }

    public static Mesh Primitive(PrimitiveType type) => PrimitiveMeshes.Get(type);
}

using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// One frame's small pieces that draw alike, merged into one mesh already in GL space: positions and normals
/// mirrored in Z and wound as <see cref="MeshChunker"/> winds them, so it draws with an identity model matrix exactly
/// as the pieces drew one by one. The merged arrays are a set of buffers the batcher lends it for the frame.
/// </summary>
public sealed class DynamicBatch
{
    /// <summary>Arrays a batch is merged into; they only grow, so a set that has held a frame's group holds the next one's.</summary>
    internal sealed class Buffers
    {
        public float[] positions = [];
        public float[] normals = [];
        public float[] uvs = [];
        public byte[] colors = [];
        public ushort[] indices = [];
    }

    // Room for the wheels of a street's worth of cars before it grows.
    private readonly List<(Mesh mesh, Matrix4x4 localToWorld)> items = new(64);

    // Valid from Build until the next frame's Build.
    public float[] positions = [];
    public float[] normals = [];
    public float[] uvs = [];
    public byte[] colors = [];
    public ushort[] indices = [];

    /// <summary>The first piece's material: the one the whole batch is drawn with.</summary>
    public Material material { get; private set; } = null!;

    /// <summary>Pieces gathered this frame.</summary>
    public int Count => items.Count;

    /// <summary>Vertices of all the pieces; every one is kept, so 16-bit indices reach them only up to a chunk's worth.</summary>
    public int Vertices { get; private set; }

    /// <summary>Filled in by <see cref="Build"/>.</summary>
    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public Mesh FirstMesh => items[0].mesh;

    public Matrix4x4 FirstMatrix => items[0].localToWorld;

    internal void Reset(Material m)
    {
        items.Clear();
        material = m;
        Vertices = VertexCount = IndexCount = 0;
    }

    internal void Add(Mesh mesh, in Matrix4x4 localToWorld)
    {
        items.Add((mesh, localToWorld));
        Vertices += mesh.vertexCount;
    }

    /// <summary>Merges the pieces into a set of buffers; the shadow pass reads positions alone and leaves the other attributes as they were.</summary>
    internal void Build(bool positionsOnly, Buffers into)
    {
        var indexTotal = 0;
        foreach (var (mesh, _) in items) indexTotal += mesh.triangles.Length;
        Fit(ref into.positions, Vertices * 3);
        Fit(ref into.indices, indexTotal);
        if (!positionsOnly)
        {
            Fit(ref into.normals, Vertices * 3);
            Fit(ref into.uvs, Vertices * 2);
            Fit(ref into.colors, Vertices * 4);
        }
        (positions, normals, uvs, colors, indices) = (into.positions, into.normals, into.uvs, into.colors, into.indices);

        int v = 0, k = 0;
        foreach (var (mesh, m) in items)
        {
            var first = v;
            var verts = mesh.vertices;
            for (var i = 0; i < verts.Length; i++)
            {
                var p = Vector3.Transform(verts[i], m);
                positions[v * 3 + i * 3] = p.X;
                positions[v * 3 + i * 3 + 1] = p.Y;
                positions[v * 3 + i * 3 + 2] = -p.Z;
            }
            if (!positionsOnly) Attributes(mesh, m, v);
            v += verts.Length;

            // A mirroring transform turns the winding round, which the one-by-one draw undid by culling the other face.
            var flip = m.GetDeterminant() < 0f;
            var tris = mesh.triangles;
            var n = (uint)verts.Length;
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= n || (uint)b >= n || (uint)c >= n) continue;
                indices[k++] = (ushort)(first + a);
                indices[k++] = (ushort)(first + (flip ? b : c));
                indices[k++] = (ushort)(first + (flip ? c : b));
            }
        }
        VertexCount = v;
        IndexCount = k;
    }

    private void Attributes(Mesh mesh, in Matrix4x4 m, int v)
    {
        var verts = mesh.vertices;
        var meshNormals = mesh.normals;
        var meshUvs = mesh.uv;
        var meshColors = mesh.colors;
        var hasNormals = meshNormals.Length == verts.Length;
        var hasUvs = meshUvs.Length == verts.Length;
        var hasColors = meshColors.Length == verts.Length;
        // As the lit program's normal matrix would: the inverse transpose, left unnormalised for the fragment stage.
        var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
        for (var i = 0; i < verts.Length; i++)
        {
            var j = v + i;
            var nrm = Vector3.TransformNormal(hasNormals ? meshNormals[i] : Vector3.UnitY, normalMatrix);
            normals[j * 3] = nrm.X;
            normals[j * 3 + 1] = nrm.Y;
            normals[j * 3 + 2] = -nrm.Z;
            var uv = hasUvs ? meshUvs[i] : Vector2.Zero;
            uvs[j * 2] = uv.X;
            uvs[j * 2 + 1] = uv.Y;
            var (r, g, b, a) = hasColors ? meshColors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            colors[j * 4] = r;
            colors[j * 4 + 1] = g;
            colors[j * 4 + 2] = b;
            colors[j * 4 + 3] = a;
        }
    }

    /// <summary>Grows a buffer to hold at least n, by doubling, so a steady scene stops allocating after its first frames.</summary>
    private static void Fit<T>(ref T[] buffer, int n)
    {
        if (buffer.Length >= n) return;
        Array.Resize(ref buffer, Math.Max(n, buffer.Length * 2));
    }
}

using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// Turns the game's triangles into GPU-ready arrays: mirrored into GL space, wound counter-clockwise for GL's
/// front faces, and cut into pieces that 16-bit indices can address (raylib draws with unsigned shorts).
/// </summary>
public static class MeshChunker
{
    public const int MaxVerticesPerChunk = ushort.MaxValue;

    /// <summary>
    /// One drawable piece: interleaving-free attribute arrays and its own indices; a skinned piece also carries per
    /// vertex its two bone indices and the first one's weight.
    /// </summary>
    public sealed class Chunk(int vertexCount, int indexCount, bool skinned = false)
    {
        public readonly float[] positions = new float[vertexCount * 3];
        public readonly float[] normals = new float[vertexCount * 3];
        public readonly float[] uvs = new float[vertexCount * 2];
        public readonly byte[] colors = new byte[vertexCount * 4];
        public readonly float[] skin = skinned ? new float[vertexCount * 3] : [];
        public readonly ushort[] indices = new ushort[indexCount];
        public int VertexCount => positions.Length / 3;
        public int IndexCount => indices.Length;
    }

    /// <summary>Splits a mesh; positions and normals are in the game's space and come out mirrored.</summary>
    /// <param name="maxVertices">Vertices a piece may hold (tests use small limits).</param>
    /// <param name="boneWeights">A skinned mesh's weights, one per vertex; empty for a rigid mesh.</param>
    public static List<Chunk> Split(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles, int maxVertices = MaxVerticesPerChunk,
        ReadOnlySpan<BoneWeight> boneWeights = default)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var chunks = new List<Chunk>();
        var n = positions.Length;
        var triCount = triangles.Length / 3;
        if (n == 0 || triCount == 0) return chunks;

        // Which chunk-local index each source vertex has in the chunk being filled; stamped so no clearing is needed.
        var local = new int[n];
        var stamp = new int[n];
        var chunkId = 1;
        var order = new List<int>(Math.Min(n, maxVertices));
        var localTris = new List<int>(Math.Min(triangles.Length, maxVertices * 6));

        for (var t = 0; t < triCount; t++)
        {
            int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var fresh = (stamp[a] != chunkId ? 1 : 0) + (stamp[b] != chunkId && b != a ? 1 : 0)
                + (stamp[c] != chunkId && c != a && c != b ? 1 : 0);
            if (order.Count + fresh > maxVertices)
            {
                chunks.Add(Emit(order, localTris, positions, normals, uvs, colors, boneWeights));
                order.Clear();
                localTris.Clear();
                chunkId++;
            }
            // Mirroring flips handedness, so a then c then b keeps the outside facing the viewer in GL.
            localTris.Add(Local(a));
            localTris.Add(Local(c));
            localTris.Add(Local(b));
        }
        if (localTris.Count > 0) chunks.Add(Emit(order, localTris, positions, normals, uvs, colors, boneWeights));
        return chunks;

        int Local(int v)
        {
            if (stamp[v] == chunkId) return local[v];
            stamp[v] = chunkId;
            local[v] = order.Count;
            order.Add(v);
            return local[v];
        }
    }

    private static Chunk Emit(List<int> order, List<int> tris, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<BoneWeight> boneWeights)
    {
        var skinned = boneWeights.Length == positions.Length && positions.Length > 0;
        var chunk = new Chunk(order.Count, tris.Count, skinned);
        var hasNormals = normals.Length == positions.Length;
        var hasUvs = uvs.Length == positions.Length;
        var hasColors = colors.Length == positions.Length;
        for (var i = 0; i < order.Count; i++)
        {
            var v = order[i];
            var p = positions[v];
            chunk.positions[i * 3] = p.X;
            chunk.positions[i * 3 + 1] = p.Y;
            chunk.positions[i * 3 + 2] = -p.Z;
            var nrm = hasNormals ? normals[v] : Vector3.UnitY;
            chunk.normals[i * 3] = nrm.X;
            chunk.normals[i * 3 + 1] = nrm.Y;
            chunk.normals[i * 3 + 2] = -nrm.Z;
            if (hasUvs)
            {
                chunk.uvs[i * 2] = uvs[v].X;
                chunk.uvs[i * 2 + 1] = uvs[v].Y;
            }
            var (r, g, b, a) = hasColors ? colors[v].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            chunk.colors[i * 4] = r;
            chunk.colors[i * 4 + 1] = g;
            chunk.colors[i * 4 + 2] = b;
            chunk.colors[i * 4 + 3] = a;
            if (skinned)
            {
                var w = boneWeights[v];
                chunk.skin[i * 3] = w.boneIndex0;
                chunk.skin[i * 3 + 1] = w.boneIndex1;
                chunk.skin[i * 3 + 2] = w.weight0;
            }
        }
        for (var i = 0; i < tris.Count; i++) chunk.indices[i] = (ushort)tris[i];
        return chunk;
    }
}

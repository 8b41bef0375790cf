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
    /// vertex its two bone indices and the first one's weight. A piece from a <see cref="Splitter"/> may have arrays
    /// longer than its counts.
    /// </summary>
    public sealed class Chunk
    {
        public float[] positions = [];
        public float[] normals = [];
        public float[] uvs = [];
        public byte[] colors = [];
        public float[] skin = [];
        public ushort[] indices = [];

        public Chunk(int vertexCount, int indexCount, bool skinned = false) => Reset(vertexCount, indexCount, skinned);

        public int VertexCount { get; private set; }
        public int IndexCount { get; private set; }
        public bool Skinned { get; private set; }

        /// <summary>Makes room for a piece of this size, keeping arrays that are already long enough.</summary>
        internal void Reset(int vertexCount, int indexCount, bool skinned)
        {
            Fit(ref positions, vertexCount * 3);
            Fit(ref normals, vertexCount * 3);
            Fit(ref uvs, vertexCount * 2);
            Fit(ref colors, vertexCount * 4);
            if (skinned) Fit(ref skin, vertexCount * 3);
            Fit(ref indices, indexCount);
            VertexCount = vertexCount;
            IndexCount = indexCount;
            Skinned = skinned;
        }

        private static void Fit<T>(ref T[] a, int n)
        {
            if (a.Length < n) a = new T[n];
        }
    }

    /// <summary>
    /// Splits mesh after mesh into the same arrays: an upload copies them to the GPU at once, so a mesh seen for the
    /// first time (or again after its GPU copy was let go) costs no garbage once the arrays are big enough.
    /// </summary>
    public sealed class Splitter
    {
        // Which chunk-local index each source vertex has in the chunk being filled; stamped so no clearing is needed.
        private int[] local = [];
        private int[] stamp = [];
        private int chunkId;
        private readonly List<int> order = new();
        private readonly List<int> localTris = new();
        private readonly List<Chunk> spare = new();
        private readonly List<Chunk> chunks = new();

        /// <summary>Splits a mesh; the pieces are valid until the next call.</summary>
        /// <inheritdoc cref="MeshChunker.Split"/>
        public IReadOnlyList<Chunk> Split(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
            ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles, int maxVertices = MaxVerticesPerChunk,
            ReadOnlySpan<BoneWeight> boneWeights = default) =>
            Fill(positions, normals, uvs, colors, triangles, maxVertices, boneWeights);

        internal List<Chunk> Fill(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
            ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles, int maxVertices, ReadOnlySpan<BoneWeight> boneWeights)
        {
            if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
            chunks.Clear();
            var n = positions.Length;
            var triCount = triangles.Length / 3;
            if (n == 0 || triCount == 0) return chunks;
            if (local.Length < n)
            {
                local = new int[n];
                stamp = new int[n];
            }
            chunkId++;
            order.Clear();
            localTris.Clear();

            for (var t = 0; t < triCount; t++)
            {
                int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                var fresh = (stamp[a] != chunkId ? 1 : 0) + (stamp[b] != chunkId && b != a ? 1 : 0)
                    + (stamp[c] != chunkId && c != a && c != b ? 1 : 0);
                if (order.Count + fresh > maxVertices)
                {
                    Emit(positions, normals, uvs, colors, boneWeights);
                    order.Clear();
                    localTris.Clear();
                    chunkId++;
                }
                // Mirroring flips handedness, so a then c then b keeps the outside facing the viewer in GL.
                localTris.Add(Local(a));
                localTris.Add(Local(c));
                localTris.Add(Local(b));
            }
            if (localTris.Count > 0) Emit(positions, normals, uvs, colors, boneWeights);
            return chunks;
        }

        private int Local(int v)
        {
            if (stamp[v] == chunkId) return local[v];
            stamp[v] = chunkId;
            local[v] = order.Count;
            order.Add(v);
            return local[v];
        }

        private void Emit(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
            ReadOnlySpan<Color> colors, ReadOnlySpan<BoneWeight> boneWeights)
        {
            var skinned = boneWeights.Length == positions.Length && positions.Length > 0;
            Chunk chunk;
            if (chunks.Count < spare.Count)
            {
                chunk = spare[chunks.Count];
                chunk.Reset(order.Count, localTris.Count, skinned);
            }
            else
            {
                chunk = new Chunk(order.Count, localTris.Count, skinned);
                spare.Add(chunk);
            }
            chunks.Add(chunk);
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
                var uv = hasUvs ? uvs[v] : Vector2.Zero;
                chunk.uvs[i * 2] = uv.X;
                chunk.uvs[i * 2 + 1] = uv.Y;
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
            for (var i = 0; i < localTris.Count; i++) chunk.indices[i] = (ushort)localTris[i];
        }
    }

    /// <summary>Splits a mesh into pieces of its own; positions and normals are in the game's space and come out mirrored.</summary>
    /// <param name="maxVertices">Vertices a piece may hold (tests use small limits).</param>
    /// <param name="boneWeights">A skinned mesh's weights, one per vertex; empty for a rigid mesh.</param>
    public static List<Chunk> Split(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles, int maxVertices = MaxVerticesPerChunk,
        ReadOnlySpan<BoneWeight> boneWeights = default) =>
        new Splitter().Fill(positions, normals, uvs, colors, triangles, maxVertices, boneWeights);
}

using Raylib_cs;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: one vertex array per 16-bit chunk. Must be used and freed on the GL thread; a freed one can be
/// loaded again with another mesh, so the renderer keeps the objects of the GPU copies it lets go.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private readonly struct Piece(uint vao, uint vboPosition, uint vboUv, uint vboNormal, uint vboColor, uint vboSkin, uint ebo, int indexCount)
    {
        public readonly uint vao = vao, vboPosition = vboPosition, vboUv = vboUv, vboNormal = vboNormal, vboColor = vboColor, vboSkin = vboSkin, ebo = ebo;
        public readonly int indexCount = indexCount;
    }

    private readonly List<Piece> pieces = new();

    // Attribute slots raylib binds its shader inputs to (vertexPosition, vertexTexCoord, vertexNormal, vertexColor),
    // and the one the skinning program declares for bone indices and weight.
    private const uint PositionSlot = 0, UvSlot = 1, NormalSlot = 2, ColorSlot = 3;
    public const uint SkinSlot = 6;

    public GpuMesh(IReadOnlyList<MeshChunker.Chunk> chunks) => Load(chunks);

    /// <summary>Uploads the pieces, freeing whatever this object held before.</summary>
    public void Load(IReadOnlyList<MeshChunker.Chunk> chunks)
    {
        Dispose();
        Triangles = Vertices = 0;
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            pieces.Add(Upload(c));
            Triangles += c.IndexCount / 3;
            Vertices += c.VertexCount;
        }
    }

    /// <summary>The source version this upload was made from.</summary>
    public int Version { get; set; }

    public int Triangles { get; private set; }
    public int Vertices { get; private set; }

    /// <summary>Frame on which it was last drawn, for evicting meshes nobody draws any more.</summary>
    public int LastUsedFrame { get; set; }

    private static Piece Upload(MeshChunker.Chunk c)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint pos, uv, nrm, col, ebo;
        var n = c.VertexCount;
        fixed (float* p = c.positions) pos = Rlgl.LoadVertexBuffer(p, n * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(PositionSlot, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionSlot);
        fixed (float* p = c.uvs) uv = Rlgl.LoadVertexBuffer(p, n * 2 * sizeof(float), false);
        Rlgl.SetVertexAttribute(UvSlot, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(UvSlot);
        fixed (float* p = c.normals) nrm = Rlgl.LoadVertexBuffer(p, n * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(NormalSlot, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(NormalSlot);
        fixed (byte* p = c.colors) col = Rlgl.LoadVertexBuffer(p, n * 4, false);
        Rlgl.SetVertexAttribute(ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorSlot);
        uint skin = 0;
        if (c.Skinned)
        {
            fixed (float* p = c.skin) skin = Rlgl.LoadVertexBuffer(p, n * 3 * sizeof(float), false);
            Rlgl.SetVertexAttribute(SkinSlot, 3, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(SkinSlot);
        }
        fixed (ushort* p = c.indices) ebo = Rlgl.LoadVertexBufferElement(p, c.IndexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new Piece(vao, pos, uv, nrm, col, skin, ebo, c.IndexCount);
    }

    /// <summary>Draws every piece with the bound shader; returns the draw calls issued.</summary>
    public int Draw()
    {
        foreach (var p in pieces)
        {
            Rlgl.EnableVertexArray(p.vao);
            Rlgl.DrawVertexArrayElements(0, p.indexCount, null);
        }
        Rlgl.DisableVertexArray();
        return pieces.Count;
    }

    public void Dispose()
    {
        foreach (var p in pieces)
        {
            Rlgl.UnloadVertexArray(p.vao);
            Rlgl.UnloadVertexBuffer(p.vboPosition);
            Rlgl.UnloadVertexBuffer(p.vboUv);
            Rlgl.UnloadVertexBuffer(p.vboNormal);
            Rlgl.UnloadVertexBuffer(p.vboColor);
            if (p.vboSkin != 0) Rlgl.UnloadVertexBuffer(p.vboSkin);
            Rlgl.UnloadVertexBuffer(p.ebo);
        }
        pieces.Clear();
    }
}

/*
 * Keeps one indexed triangle mesh on the GPU whose contents are replaced from a DynamicBatch.
 * Upload makes room through Grow when the batch outgrows the buffers, then copies the batch in,
 * and Draw issues the indices of the last upload. The vertex array remembers the attribute layout
 * and index buffer, so drawing only has to bind it. Dispose both frees the mesh and clears the way
 * for Grow to rebuild it.
 */
using Raylib_cs;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// A mesh rewritten every frame (a merged batch of moving pieces): its buffers grow when a frame needs more and are
/// otherwise overwritten in place. Must be used and freed on the GL thread.
/// </summary>
public sealed unsafe class StreamMesh(bool positionsOnly) : IDisposable
{
    /// <summary>
    /// Attribute locations recorded in the vertex array; a shader drawing this mesh must read its
    /// inputs from the same numbers.
    /// </summary>
    private const uint PositionSlot = 0, UvSlot = 1, NormalSlot = 2, ColorSlot = 3;

    private uint vao, vboPosition, vboUv, vboNormal, vboColor, ebo;
    private int vertexCapacity, indexCapacity, indexCount;

    public int Triangles => indexCount / 3;

    public void Upload(DynamicBatch b)
    {
        // Outgrowing either capacity rebuilds both, at least doubled: with room for 1000 vertices
        // and 3000 indices, a batch of 1100 and 3000 gets 2000 and 6000.
        if (b.VertexCount > vertexCapacity || b.IndexCount > indexCapacity)
            Grow(Math.Max(b.VertexCount, vertexCapacity * 2), Math.Max(b.IndexCount, indexCapacity * 2));
        // The index buffer binding belongs to the bound vertex array, so the mesh's own must be
        // bound while its indices are updated.
        Rlgl.EnableVertexArray(vao);
        var n = b.VertexCount;
        fixed (float* p = b.positions) Rlgl.UpdateVertexBuffer(vboPosition, p, n * 3 * sizeof(float), 0);
        if (!positionsOnly)
        {
            fixed (float* p = b.uvs) Rlgl.UpdateVertexBuffer(vboUv, p, n * 2 * sizeof(float), 0);
            fixed (float* p = b.normals) Rlgl.UpdateVertexBuffer(vboNormal, p, n * 3 * sizeof(float), 0);
            fixed (byte* p = b.colors) Rlgl.UpdateVertexBuffer(vboColor, p, n * 4, 0);
        }
        fixed (ushort* p = b.indices) Rlgl.UpdateVertexBufferElements(ebo, p, b.IndexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        // Limits Draw to this batch; older data further along the buffers stays there unread.
        indexCount = b.IndexCount;
    }

    /// <summary>Draws what was last uploaded with the bound shader; returns the draw calls issued.</summary>
    public int Draw()
    {
        if (indexCount == 0) return 0;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
        return 1;
    }

    private void Grow(int vertices, int indices)
    {
        Dispose();
        vertexCapacity = vertices;
        indexCapacity = indices;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vboPosition = Attribute(PositionSlot, 3, vertices * 3 * sizeof(float), Rlgl.FLOAT, normalised: false);
        if (!positionsOnly)
        {
            vboUv = Attribute(UvSlot, 2, vertices * 2 * sizeof(float), Rlgl.FLOAT, normalised: false);
            vboNormal = Attribute(NormalSlot, 3, vertices * 3 * sizeof(float), Rlgl.FLOAT, normalised: false);
            vboColor = Attribute(ColorSlot, 4, vertices * 4, Rlgl.UNSIGNED_BYTE, normalised: true);
        }
        ebo = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Loading leaves the new buffer bound, and the attribute call ties the slot to whichever
    /// buffer is bound, so this order matters.
    /// </summary>
    private static uint Attribute(uint slot, int size, int bytes, int type, bool normalised)
    {
        var vbo = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute(slot, size, type, normalised, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return vbo;
    }

    public void Dispose()
    {
        // Nothing is allocated before the first Grow, and a second call stops here too.
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vboPosition);
        if (vboUv != 0) Rlgl.UnloadVertexBuffer(vboUv);
        if (vboNormal != 0) Rlgl.UnloadVertexBuffer(vboNormal);
        if (vboColor != 0) Rlgl.UnloadVertexBuffer(vboColor);
        Rlgl.UnloadVertexBuffer(ebo);
        vao = vboPosition = vboUv = vboNormal = vboColor = ebo = 0;
        vertexCapacity = indexCapacity = indexCount = 0;
    }
}

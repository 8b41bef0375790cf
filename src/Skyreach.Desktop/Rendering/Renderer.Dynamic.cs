using System.Numerics;
using Raylib_cs;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// The small moving pieces, merged each frame: the view's by material, the shadow pass's by sidedness. A group of
/// one draws its own mesh as before; a bigger one is merged, uploaded to the stream mesh of its slot and drawn once,
/// before the next is merged into the same working buffers.
/// </summary>
public sealed partial class Renderer
{
    private readonly DynamicBatcher viewBatcher = new(depthOnly: false);
    private readonly DynamicBatcher depthBatcher = new(depthOnly: true);
    private readonly List<StreamMesh> viewStreams = new(64);
    private readonly List<StreamMesh> depthStreams = new(64);

    /// <summary>Pieces the last frame's views drew inside merged batches rather than one by one.</summary>
    public int BatchedPieces { get; private set; }

    private void DrawViewBatches(Matrix4x4 viewProjection, RenderSettingsState settings)
    {
        for (var i = 0; i < viewBatcher.Count; i++)
        {
            var b = viewBatcher[i];
            if (b.Count == 1)
            {
                DrawGpu(Gpu(b.FirstMesh), b.FirstMatrix, b.material, viewProjection, settings);
                continue;
            }
            var stream = Stream(viewStreams, i, positionsOnly: false);
            stream.Upload(viewBatcher.Merge(i));
            SetDrawState(Matrix4x4.Identity, b.material, viewProjection, settings);
            DrawCalls += stream.Draw();
            Triangles += stream.Triangles;
            BatchedPieces += b.Count;
        }
    }

    private void DrawDepthBatches(Matrix4x4 toClip)
    {
        for (var i = 0; i < depthBatcher.Count; i++)
        {
            var b = depthBatcher[i];
            var doubleSided = b.material.doubleSided;
            if (b.Count == 1)
            {
                DrawDepth(Gpu(b.FirstMesh), b.FirstMatrix, staticSpace: false, doubleSided, toClip);
                continue;
            }
            var stream = Stream(depthStreams, i, positionsOnly: true);
            stream.Upload(depthBatcher.Merge(i));
            SetDepthState(Matrix4x4.Identity, staticSpace: true, doubleSided, toClip);
            var calls = stream.Draw();
            if (doubleSided) Rlgl.EnableBackfaceCulling();
            ShadowDrawCalls += calls;
            DrawCalls += calls;
        }
    }

    private static StreamMesh Stream(List<StreamMesh> pool, int slot, bool positionsOnly)
    {
        while (pool.Count <= slot) pool.Add(new StreamMesh(positionsOnly));
        return pool[slot];
    }

    private void DisposeDynamic()
    {
        foreach (var s in viewStreams) s.Dispose();
        viewStreams.Clear();
        foreach (var s in depthStreams) s.Dispose();
        depthStreams.Clear();
    }
}

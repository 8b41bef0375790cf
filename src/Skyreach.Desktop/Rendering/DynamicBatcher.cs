using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// Gathers, frame by frame, the small moving pieces that would draw alike, so that all the wheels, lenses, doors or
/// lamps in view cost one draw call together rather than one each. The view's batcher groups by material; the
/// shadow pass's, which draws depth alone, only by whether a piece's faces are culled. Groups come out in the order
/// their first piece went in, and one fills up at what 16-bit indices can address, when the next opens.
/// </summary>
public sealed class DynamicBatcher(bool depthOnly)
{
    /// <summary>Pieces up to this many vertices are gathered; bigger ones cost more to move on the CPU than their draw call.</summary>
    public const int MaxPieceVertices = 2048;

    private static readonly Material OneSided = new("Depth_OneSided", Color.white);
    private static readonly Material TwoSided = new("Depth_TwoSided", Color.white) { doubleSided = true };

    private readonly List<DynamicBatch> batches = new(64);
    private readonly List<DynamicBatch.Buffers> buffers = new();
    private readonly DynamicBatch.Buffers working = new();
    private readonly Dictionary<Material, int> open = new(ReferenceEqualityComparer.Instance);
    private int used;

    /// <summary>Positions alone, grouped by sidedness whatever the material.</summary>
    public bool DepthOnly { get; } = depthOnly;

    public int Count => used;

    public DynamicBatch this[int i] => batches[i];

    /// <summary>Whether a mesh is small enough to be gathered.</summary>
    public static bool Takes(Mesh mesh) => mesh.vertexCount <= MaxPieceVertices;

    public void Clear()
    {
        used = 0;
        open.Clear();
    }

    public void Add(Material material, Mesh mesh, in Matrix4x4 localToWorld)
    {
        if (!Takes(mesh)) throw new ArgumentException($"the mesh '{mesh.name}' has too many vertices to be gathered", nameof(mesh));
        var key = !DepthOnly ? material : material.doubleSided ? TwoSided : OneSided;
        if (!open.TryGetValue(key, out var i) || batches[i].Vertices + mesh.vertexCount > MeshChunker.MaxVerticesPerChunk)
        {
            if (used == batches.Count) batches.Add(new DynamicBatch());
            i = used++;
            batches[i].Reset(DepthOnly ? key : material);
            open[key] = i;
        }
        batches[i].Add(mesh, localToWorld);
    }

    /// <summary>Merges every group of more than one piece, each into buffers of its own; a lone piece draws as it always did.</summary>
    public void Build()
    {
        var k = 0;
        for (var i = 0; i < used; i++)
        {
            if (batches[i].Count < 2) continue;
            if (k == buffers.Count) buffers.Add(new DynamicBatch.Buffers());
            batches[i].Build(DepthOnly, buffers[k++]);
        }
    }

    /// <summary>
    /// Merges one group into the batcher's working buffers, valid until the next merge: for a caller that uploads each
    /// group before it merges the next. The buffers grow only for a group bigger than any merged before, which the
    /// first frames of play have mostly seen, where buffers kept per group would each grow to the biggest group that
    /// ever came in their place.
    /// </summary>
    public DynamicBatch Merge(int i)
    {
        var b = batches[i];
        if (i >= used || b.Count < 2) throw new ArgumentOutOfRangeException(nameof(i), "only a group of two or more pieces is merged");
        b.Build(DepthOnly, working);
        return b;
    }
}

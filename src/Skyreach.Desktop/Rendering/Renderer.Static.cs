/*
 * Merges the world's opaque static renderers into a few GPU meshes, so that a view draws batches
 * instead of single objects. Render calls EnsureStatic once a frame before any camera draws; it
 * returns early unless the world, its static version or the sun's direction has changed. A rebuild
 * frees the old meshes, gathers the parts and uploads two sets, one for the view and one holding
 * positions alone for shadow casting. RenderCamera skips every renderer in the merged set, so that
 * set and the uploaded batches have to change together.
 */
using System.Numerics;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Material = Skyreach.Platform.Rendering.Material;

namespace Skyreach.Desktop.Rendering;

public sealed partial class Renderer
{
    private sealed record StaticDraw(GpuMesh gpu, Material material, int layer, Bounds bounds, bool sunward);

    private readonly List<StaticDraw> staticDraws = new();
    private readonly List<StaticDraw> casterDraws = new();
    private readonly HashSet<MeshRenderer> merged = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticPart> parts = new();
    private RenderWorld? builtFor;
    private int builtVersion = -1;
    /// <summary>
    /// Sun direction at the last rebuild, not the last frame, so a slow turn adds up until it
    /// passes the tolerance in SameSun.
    /// </summary>
    private Vector3? builtSun;

    /// <summary>Merged static meshes in use (one per area cell, material and layer).</summary>
    public int StaticBatches => staticDraws.Count;

    /// <summary>Milliseconds the last rebuild of the merged static meshes took.</summary>
    public double StaticRebuildMs { get; private set; }

    private void EnsureStatic(RenderWorld world)
    {
        // Which faces the sun reaches is baked into the batches, so a sun that turns rebuilds them.
        var sun = Sun(world.Settings);
        var sunDirection = sun is null ? (Vector3?)null : Vector3.Normalize(sun.transform.forward);
        if (ReferenceEquals(world, builtFor) && world.StaticVersion == builtVersion && SameSun(sunDirection, builtSun)) return;
        var watch = Stopwatch.StartNew();
        // Also empties the merged set, so a renderer that is no longer static goes back to being
        // drawn on its own.
        DisposeStatic();
        builtFor = world;
        builtVersion = world.StaticVersion;
        builtSun = sunDirection;

        parts.Clear();
        foreach (var r in world.Renderers)
        {
            if (!r.IsAlive() || !r.gameObject.isStatic) continue;
            var material = r.sharedMaterial;
            var mesh = r.Mesh;
            // Transparent surfaces are sorted every frame, so they stay out of the merged meshes.
            if (material is null || mesh is null || material.transparent) continue;
            // The matrix is read only here and DrawStatic draws with the identity, so a moved
            // static object stays where it was until the next rebuild.
            parts.Add(new StaticPart(mesh, r.transform.localToWorldMatrix, material, r.gameObject.layer, r.castShadows));
            merged.Add(r);
        }
        Upload(StaticBatcher.Build(parts, sunDirection: sunDirection), staticDraws, positionsOnly: false);
        Upload(StaticBatcher.BuildCasters(parts), casterDraws, positionsOnly: true);
        // Drops the references to meshes and materials but keeps the list's capacity for the next
        // rebuild.
        parts.Clear();
        OnStaticRebuilt();
        StaticRebuildMs = watch.Elapsed.TotalMilliseconds;
        if (merged.Count > 0)
            Log.Info($"Renderer: merged {merged.Count} static renderers into {staticDraws.Count} meshes and {casterDraws.Count} shadow casters in {StaticRebuildMs:0} ms.");
    }

    private static void Upload(List<StaticBatch> batches, List<StaticDraw> into, bool positionsOnly)
    {
        foreach (var batch in batches)
        {
            // The shadow pass reads positions alone; the other attributes stay at their defaults.
            var chunks = positionsOnly
                ? MeshChunker.Split(CollectionsMarshal.AsSpan(batch.positions), [], [], [], CollectionsMarshal.AsSpan(batch.triangles))
                : MeshChunker.Split(CollectionsMarshal.AsSpan(batch.positions), CollectionsMarshal.AsSpan(batch.normals),
                    CollectionsMarshal.AsSpan(batch.uvs), CollectionsMarshal.AsSpan(batch.colors), CollectionsMarshal.AsSpan(batch.triangles));
            // A batch that splits into no chunks gets no GPU mesh and no draw entry.
            if (chunks.Count == 0) continue;
            into.Add(new StaticDraw(new GpuMesh(chunks), batch.material, batch.layer, batch.bounds, batch.sunward));
        }
    }

    /// <summary>
    /// Both directions are unit length, so the dot product is the cosine of the angle between them:
    /// 0.99995 allows about 0.57 degrees. Two missing suns match; one missing does not.
    /// </summary>
    private static bool SameSun(Vector3? a, Vector3? b) =>
        a is null ? b is null : b is not null && Vector3.Dot(a.Value, b.Value) > 0.99995f;

    private void DisposeStatic()
    {
        foreach (var d in staticDraws) d.gpu.Dispose();
        staticDraws.Clear();
        foreach (var d in casterDraws) d.gpu.Dispose();
        casterDraws.Clear();
        merged.Clear();
    }
}

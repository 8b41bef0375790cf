using System.Numerics;
using Raylib_cs;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Material = Skyreach.Platform.Rendering.Material;
using Mesh = Skyreach.Platform.Rendering.Mesh;
using Plane = Skyreach.Platform.Rendering.Plane;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// Skinned meshes: one draw per character whatever its bone count. The mesh stays on the GPU in its bind pose; each
/// draw uploads the renderer's bone matrices, mirrored into GL space, as a palette the vertex stage blends from.
/// </summary>
public sealed unsafe partial class Renderer
{
    private LitBuilds skins = null!;
    private Shader skinnedDepth;
    private int depthViewProjection = -1, depthBones = -1;
    private readonly Dictionary<Mesh, GpuMesh> skinnedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Matrix4x4[] skinMatrices = new Matrix4x4[Shaders.MaxBones];
    private readonly Vector4[] bonePalette = new Vector4[Shaders.MaxBones * 3];

    /// <summary>Skinned renderers drawn in the last frame's view.</summary>
    public int SkinnedDrawn { get; private set; }

    private void InitSkinned()
    {
        skins = new LitBuilds(Shaders.SkinnedVertex, "skinning");
        skinnedDepth = Raylib.LoadShaderFromMemory(Shaders.SkinnedDepthVertex, Shaders.DepthFragment);
        if (!Compiled(skinnedDepth))
            throw new InvalidOperationException("the skinned depth shader did not compile (is OpenGL 3.3 available?)");
        depthViewProjection = Raylib.GetShaderLocation(skinnedDepth, "viewProjection");
        depthBones = Raylib.GetShaderLocation(skinnedDepth, "bones");
    }

    /// <summary>
    /// The opaque pass's skinned renderers, lit and shadowed as the sunlit static faces are (the same build and
    /// uniforms), with the program drawing before given back afterwards.
    /// </summary>
    private void DrawSkinned(RenderWorld world, ReadOnlySpan<Plane> planes, int mask, Matrix4x4 viewProjection,
        RenderSettingsState settings, Light? sun, Vector3 eye)
    {
        var list = world.SkinnedRenderers;
        if (list.Count == 0) return;
        var before = lit;
        var beforeLoc = loc;
        UseLitProgram(skins, shadows: activeCascades > 0, settings, sun, world, eye);
        Rlgl.SetUniformMatrix(loc.viewProjection, GlSpace.ToRaylib(viewProjection));
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!Visible(r, planes, mask, out var mesh, out var material)) continue;
            mesh = r.MeshSeenFrom(eye) ?? mesh;
            UploadPalette(r, loc.bones);
            var fog = settings.fog && material.fog;
            if (!ReferenceEquals(material, boundMaterial) || boundMirrored || fog != boundFog)
            {
                BindMaterial(material, false, fog, settings);
                boundMaterial = material;
                boundMirrored = false;
                boundFog = fog;
            }
            var gpu = SkinnedGpu(mesh);
            DrawCalls += gpu.Draw();
            Triangles += gpu.Triangles;
            gpu.LastUsedFrame = frame;
            SkinnedDrawn++;
        }
        // A program keeps its uniforms, so the one before needs only binding again.
        lit = before;
        loc = beforeLoc;
        Rlgl.EnableShader(lit.Id);
        boundMaterial = null;
    }

    /// <summary>
    /// The shadow pass's skinned casters: each renderer that casts shadows and stands inside the pass's planes, in its
    /// mesh as seen from the main camera's eye, drawn into the bound depth target with the skinned depth program.
    /// Like every caster they leave their faces turned away from the sun in the map. The caller binds the target and
    /// its state and takes back its own program afterwards. Returns the draws made, which count in the frame's and
    /// the shadow pass's draw calls.
    /// </summary>
    private int DrawSkinnedShadowCasters(RenderWorld world, ReadOnlySpan<Plane> planes, int mask, Matrix4x4 lightViewProjection, Vector3 eye)
    {
        var list = world.SkinnedRenderers;
        if (list.Count == 0) return 0;
        Rlgl.EnableShader(skinnedDepth.Id);
        Rlgl.SetUniformMatrix(depthViewProjection, GlSpace.ToRaylib(lightViewProjection));
        // Never mirrored, as in the opaque pass: culling front faces leaves the back ones.
        Rlgl.SetCullFace(RlCullFront);
        var draws = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.castShadows || !Visible(r, planes, mask, out var mesh, out var material) || material.transparent) continue;
            UploadPalette(r, depthBones);
            var gpu = SkinnedGpu(r.MeshSeenFrom(eye) ?? mesh);
            if (material.doubleSided) Rlgl.DisableBackfaceCulling();
            draws += gpu.Draw();
            if (material.doubleSided) Rlgl.EnableBackfaceCulling();
            gpu.LastUsedFrame = frame;
        }
        DrawCalls += draws;
        ShadowDrawCalls += draws;
        return draws;
    }

    /// <summary>Whether a skinned renderer has something to draw inside the planes on a layer the mask takes.</summary>
    private static bool Visible(SkinnedMeshRenderer r, ReadOnlySpan<Plane> planes, int mask, out Mesh mesh, out Material material)
    {
        mesh = r.sharedMesh!;
        material = r.sharedMaterial!;
        if (!r.IsAlive() || mesh is null || material is null || mesh.vertexCount == 0) return false;
        if ((mask & (1 << r.gameObject.layer)) == 0) return false;
        return Frustum.TestPlanesAabb(planes, r.bounds);
    }

    /// <summary>Sends a renderer's bone matrices to a program's palette uniform, three rows per bone in GL space.</summary>
    private void UploadPalette(SkinnedMeshRenderer r, int location)
    {
        var n = SkinPalette.Pack(skinMatrices.AsSpan(0, r.GetSkinMatrices(skinMatrices)), bonePalette);
        fixed (Vector4* p = bonePalette) Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec4, Math.Max(1, n));
    }

    private GpuMesh SkinnedGpu(Mesh mesh)
    {
        if (skinnedMeshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.version) return gpu;
        gpu ??= skinnedMeshes[mesh] = SpareGpu();
        gpu.Load(splitter.Split(mesh.vertices, mesh.normals, mesh.uv, mesh.colors, mesh.triangles, boneWeights: mesh.boneWeights));
        gpu.Version = mesh.version;
        meshUploads++;
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    private void EvictSkinned()
    {
        staleMeshes.Clear();
        foreach (var (mesh, gpu) in skinnedMeshes)
            if (frame - gpu.LastUsedFrame > EvictEveryFrames && staleMeshes.Count < EvictPerRound) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            skinnedMeshes.Remove(mesh, out var gpu);
            Spare(gpu!);
        }
    }

    private void DisposeSkinned()
    {
        foreach (var gpu in skinnedMeshes.Values) gpu.Dispose();
        skinnedMeshes.Clear();
        skins.Dispose();
        Raylib.UnloadShader(skinnedDepth);
    }
}

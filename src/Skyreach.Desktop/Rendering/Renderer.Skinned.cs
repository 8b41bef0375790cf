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
    private Shader skinned;
    private Shader skinnedDepth;
    private LitLocations skinLoc;
    private int skinViewProjection = -1, skinBones = -1;
    private int depthViewProjection = -1, depthBones = -1;
    private readonly Dictionary<Mesh, GpuMesh> skinnedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Matrix4x4[] skinMatrices = new Matrix4x4[Shaders.MaxBones];
    private readonly Vector4[] bonePalette = new Vector4[Shaders.MaxBones * 3];

    /// <summary>Skinned renderers drawn in the last frame's view.</summary>
    public int SkinnedDrawn { get; private set; }

    private void InitSkinned()
    {
        skinned = Raylib.LoadShaderFromMemory(Shaders.SkinnedVertex, Shaders.LitFragment);
        if (skinned.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the skinning shader did not compile (is OpenGL 3.3 available?)");
        skinnedDepth = Raylib.LoadShaderFromMemory(Shaders.SkinnedDepthVertex, Shaders.DepthFragment);
        if (skinnedDepth.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the skinned depth shader did not compile (is OpenGL 3.3 available?)");
        depthViewProjection = Raylib.GetShaderLocation(skinnedDepth, "viewProjection");
        depthBones = Raylib.GetShaderLocation(skinnedDepth, "bones");
        skinLoc = new LitLocations(skinned);
        skinViewProjection = Raylib.GetShaderLocation(skinned, "viewProjection");
        skinBones = Raylib.GetShaderLocation(skinned, "bones");
        Rlgl.EnableShader(skinned.Id);
        int slot0 = 0, slot1 = 1;
        Rlgl.SetUniform(skinLoc.texture0, &slot0, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(skinLoc.texture1, &slot1, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    /// <summary>The opaque pass's skinned renderers, with the lit program given back afterwards.</summary>
    private void DrawSkinned(RenderWorld world, ReadOnlySpan<Plane> planes, int mask, Matrix4x4 viewProjection,
        RenderSettingsState settings, Vector3 eye)
    {
        var list = world.SkinnedRenderers;
        if (list.Count == 0) return;
        Rlgl.EnableShader(skinned.Id);
        active = skinLoc;
        boundMaterial = null;
        SetCameraUniforms(settings, eye);
        Rlgl.SetUniformMatrix(skinViewProjection, GlSpace.ToRaylib(viewProjection));
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!Visible(r, planes, mask, out var mesh, out var material)) continue;
            mesh = r.MeshSeenFrom(eye) ?? mesh;
            UploadPalette(r, skinBones);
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
        Rlgl.EnableShader(lit.Id);
        active = loc;
        boundMaterial = null;
    }

    /// <summary>
    /// The shadow pass's skinned casters: each renderer that casts shadows and stands inside the pass's planes, in its
    /// mesh as seen from the main camera's eye, drawn into the bound depth target with the skinned depth program.
    /// The caller binds the target and its state and takes back its own program afterwards. Returns the draws made.
    /// </summary>
    private int DrawSkinnedShadowCasters(RenderWorld world, ReadOnlySpan<Plane> planes, int mask, Matrix4x4 lightViewProjection, Vector3 eye)
    {
        var list = world.SkinnedRenderers;
        if (list.Count == 0) return 0;
        Rlgl.EnableShader(skinnedDepth.Id);
        Rlgl.SetUniformMatrix(depthViewProjection, GlSpace.ToRaylib(lightViewProjection));
        var draws = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.castShadows || !Visible(r, planes, mask, out var mesh, out _)) continue;
            UploadPalette(r, depthBones);
            var gpu = SkinnedGpu(r.MeshSeenFrom(eye) ?? mesh);
            draws += gpu.Draw();
            gpu.LastUsedFrame = frame;
        }
        DrawCalls += draws;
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
        if (skinnedMeshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.version) return gpu;
            gpu.Dispose();
        }
        var chunks = MeshChunker.Split(mesh.vertices, mesh.normals, mesh.uv, mesh.colors, mesh.triangles,
            boneWeights: mesh.boneWeights);
        gpu = new GpuMesh(chunks) { Version = mesh.version, LastUsedFrame = frame };
        skinnedMeshes[mesh] = gpu;
        return gpu;
    }

    private void EvictSkinned()
    {
        staleMeshes.Clear();
        foreach (var (mesh, gpu) in skinnedMeshes)
            if (frame - gpu.LastUsedFrame > EvictEveryFrames) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            skinnedMeshes[mesh].Dispose();
            skinnedMeshes.Remove(mesh);
        }
    }

    private void DisposeSkinned()
    {
        foreach (var gpu in skinnedMeshes.Values) gpu.Dispose();
        skinnedMeshes.Clear();
        Raylib.UnloadShader(skinned);
        Raylib.UnloadShader(skinnedDepth);
    }
}

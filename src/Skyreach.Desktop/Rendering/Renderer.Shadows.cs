using System.Numerics;
using Raylib_cs;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Camera = Skyreach.Platform.Rendering.Camera;
using Plane = Skyreach.Platform.Rendering.Plane;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// The sun's shadow maps: cascades round the eye, each a tile of one depth atlas. The wider maps hold the
/// buildings alone; each is drawn only when its box moves a step and is kept meanwhile, so standing or walking
/// costs them nothing most frames. The nearest map also holds people and cars: each frame it starts from a kept
/// copy of its own buildings and has the moving casters drawn over it. Low quality keeps the buildings' maps only.
/// </summary>
public sealed unsafe partial class Renderer
{
    /// <summary>One cascade: how far along the view it shadows, and how its box moves.</summary>
    private readonly record struct CascadePlan(float distance, int stepTexels, bool moving);

    /// <summary>Texels along a tile's side; every cascade has one tile of the atlas.</summary>
    public const int ShadowTileSize = 1024;

    // Near: people and cars round the hero, a few centimetres a texel. Then the street's buildings, the blocks
    // round about, and the city seen from a roof out to where the haze takes over. Boxes move about a tenth of
    // their width at a time.
    private static readonly CascadePlan[] Plans =
    [
        new(20f, 96, moving: true),
        new(60f, 112, moving: false),
        new(150f, 128, moving: false),
        new(350f, 128, moving: false),
    ];

    /// <summary>Where shadows end, metres along the view; they fade out over the last fifth.</summary>
    public static float ShadowDistance => Plans[^1].distance;

    private const float FadeFrom = 0.8f;

    /// <summary>Casters narrower than this many texels would leave a speck, so they are skipped.</summary>
    private const float MinCasterTexels = 1.5f;

    /// <summary>Texels inside a tile's edge where the lit program stops trusting it (filter taps and normal offset).</summary>
    private const float SelectTexels = 2f;

    // GL names rlgl has no constants for.
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100;

    private static readonly int AtlasWidth = ShadowTileSize * Plans.Length;

    private Shader depth;
    private int depthMvp;
    private uint atlasFbo, atlasDepth;
    private uint movingFbo;
    private bool shadowsFailed;
    private readonly ShadowCascade[] boxes = new ShadowCascade[Plans.Length];
    private readonly ShadowCascade?[] drawnFor = new ShadowCascade?[Plans.Length];
    private readonly Matrix4x4[] shadowMatrices = new Matrix4x4[Plans.Length];
    private int staticBuilds, shadowsDrawnForBuild = -1;
    private float casterHeight;
    private int firstCascade, activeCascades;

    /// <summary>Set by the host from the settings; takes effect on the next frame.</summary>
    public ShadowQuality ShadowQuality { get; set; } = ShadowQuality.High;

    /// <summary>Draw calls of the last frame's shadow pass (already in <see cref="DrawCalls"/>).</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>Maps the last window view was shadowed with: 4 on high, 3 on low, 0 when off or unavailable.</summary>
    public int ShadowCascades => activeCascades;

    private void InitShadows()
    {
        depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!Compiled(depth)) throw new InvalidOperationException("the shadow shader did not compile");
        depthMvp = Raylib.GetShaderLocation(depth, "mvp");
    }

    /// <summary>The atlas and the near map's kept buildings, made on first use; false when the driver will not have them.</summary>
    private bool EnsureShadowTargets()
    {
        if (shadowsFailed) return false;
        if (atlasFbo != 0) return true;
        (atlasFbo, atlasDepth) = DepthTarget(AtlasWidth, ShadowTileSize);
        (movingFbo, _) = DepthTarget(ShadowTileSize, ShadowTileSize);
        if (atlasFbo == 0 || movingFbo == 0)
        {
            Log.Warning("Shadows are off: the GL driver has no room for the shadow maps.");
            DisposeShadowTargets();
            shadowsFailed = true;
            return false;
        }
        return true;
    }

    private static (uint fbo, uint texture) DepthTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var texture = Rlgl.LoadTextureDepth(width, height, false);
        if (fbo == 0 || texture == 0) return (0, 0);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(fbo)) return (fbo, texture);
        Rlgl.UnloadFramebuffer(fbo);
        return (0, 0);
    }

    private void DisposeShadowTargets()
    {
        // Unloading a framebuffer frees the depth texture attached to it.
        if (atlasFbo != 0) Rlgl.UnloadFramebuffer(atlasFbo);
        if (movingFbo != 0) Rlgl.UnloadFramebuffer(movingFbo);
        atlasFbo = atlasDepth = movingFbo = 0;
        Array.Clear(drawnFor);
    }

    /// <summary>Fits the maps round the camera and brings them up to date.</summary>
    private void RenderShadows(Camera cam, RenderWorld world, Light? sun, int width, int height, float far)
    {
        var aspect = width / (float)Math.Max(1, height);
        activeCascades = 0;
        if (ShadowQuality == ShadowQuality.Off || sun is null || cam.orthographic || casterDraws.Count == 0) return;
        if (!EnsureShadowTargets()) return;
        if (shadowsDrawnForBuild != staticBuilds)
        {
            Array.Clear(drawnFor);
            shadowsDrawnForBuild = staticBuilds;
        }

        var eye = cam.transform.position;
        var light = sun.transform.forward;
        var tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        // A caster this far up the light's way from a point can still shade it: the tallest building, plus room.
        var reach = (casterHeight + 30f) / MathF.Max(-Vector3.Normalize(light).Y, 0.2f);
        firstCascade = ShadowQuality == ShadowQuality.High ? 0 : 1;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableShader(depth.Id);
        Span<Plane> planes = stackalloc Plane[6];
        var redrawn = false;
        for (var c = firstCascade; c < Plans.Length; c++)
        {
            var plan = Plans[c];
            var radius = ShadowFitting.ViewRadius(tanHalf, aspect, MathF.Min(plan.distance, far));
            var box = ShadowFitting.Fit(eye, radius, light, ShadowTileSize, plan.stepTexels, reach);
            // One kept map is redrawn a frame, nearest first; another that is due keeps its box a frame longer; it
            // still covers all but a sliver at its far edge, since the eye has only just crossed into the next step.
            if (redrawn && drawnFor[c] is { } kept && kept != box && kept.forward == box.forward && kept.halfSize == box.halfSize) box = kept;
            boxes[c] = box;
            var tileX = c * ShadowTileSize;
            if (plan.moving)
            {
                // The buildings are kept apart, then copied in to start each frame's map.
                if (drawnFor[c] != box)
                {
                    Rlgl.EnableFramebuffer(movingFbo);
                    ClearTile(0);
                    DrawStaticCasters(box, planes);
                    drawnFor[c] = box;
                    redrawn = true;
                }
                Rlgl.BindFramebuffer(ReadFramebuffer, movingFbo);
                Rlgl.BindFramebuffer(DrawFramebuffer, atlasFbo);
                GlNative.Blit(0, 0, ShadowTileSize, ShadowTileSize, tileX, 0, tileX + ShadowTileSize, ShadowTileSize, DepthBufferBit);
                Rlgl.EnableFramebuffer(atlasFbo);
                Rlgl.Viewport(tileX, 0, ShadowTileSize, ShadowTileSize);
                DrawMovingCasters(world, box, planes, cam.cullingMask, eye);
            }
            else if (drawnFor[c] != box)
            {
                Rlgl.EnableFramebuffer(atlasFbo);
                ClearTile(tileX);
                DrawStaticCasters(box, planes);
                drawnFor[c] = box;
                redrawn = true;
            }
            shadowMatrices[c] = GlSpace.WorldToGl * box.WorldToClip() * AtlasTile(c);
        }

        Rlgl.DisableShader();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        // Back to the view being drawn: the framebuffer's recorded size may still be an off-screen target's.
        Rlgl.Viewport(0, 0, width, height);
        activeCascades = Plans.Length - firstCascade;
    }

    /// <summary>Clears one tile of the bound target and points the viewport at it.</summary>
    private static void ClearTile(int x)
    {
        Rlgl.Viewport(x, 0, ShadowTileSize, ShadowTileSize);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, 0, ShadowTileSize, ShadowTileSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    private void DrawStaticCasters(in ShadowCascade box, Span<Plane> planes)
    {
        box.GetPlanes(planes);
        var toClip = GlSpace.WorldToGl * box.WorldToClip();
        foreach (var batch in casterDraws)
            if (Frustum.TestPlanesAabb(planes, batch.bounds))
                DrawDepth(batch.gpu, Matrix4x4.Identity, staticSpace: true, doubleSided: false, toClip);
    }

    /// <summary>The near map's cars, props, the hero and people, over its kept buildings.</summary>
    private void DrawMovingCasters(RenderWorld world, in ShadowCascade box, Span<Plane> planes, int mask, Vector3 eye)
    {
        box.GetPlanes(planes);
        var toClip = GlSpace.WorldToGl * box.WorldToClip();
        var minSize = MinCasterTexels * box.texelSize;
        var renderers = world.Renderers;
        depthBatcher.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows || merged.Contains(r) || !r.IsAlive() || r.TooFar(eye)) continue;
            var material = r.sharedMaterial;
            var mesh = r.Mesh;
            if (material is null || mesh is null || mesh.vertexCount == 0) continue;
            var bounds = r.bounds;
            if (!ShadowCasterRule.Casts(r.castShadows, r.gameObject.layer, mask, material.transparent, bounds.size, minSize)) continue;
            if (!Frustum.TestPlanesAabb(planes, bounds)) continue;
            if (DynamicBatcher.Takes(mesh)) depthBatcher.Add(material, mesh, r.transform.localToWorldMatrix);
            else DrawDepth(Gpu(mesh), r.transform.localToWorldMatrix, staticSpace: false, material.doubleSided, toClip);
        }
        DrawDepthBatches(toClip);
        // Skinned bodies need their own depth program; the plain one is bound again for the maps still to draw.
        DrawSkinnedShadowCasters(world, planes, mask, toClip, eye);
        Rlgl.EnableShader(depth.Id);
    }

    /// <summary>Clip space of a map to its tile of the atlas: texture coordinates and a depth of 0 to 1.</summary>
    private static Matrix4x4 AtlasTile(int tile)
    {
        var sx = 0.5f / Plans.Length;
        return new Matrix4x4(
            sx, 0f, 0f, 0f,
            0f, 0.5f, 0f, 0f,
            0f, 0f, 0.5f, 0f,
            (tile + 0.5f) / Plans.Length, 0.5f, 0.5f, 1f);
    }

    /// <summary>A map's tile in texture coordinates, less the edge its filter taps would read past.</summary>
    private static Vector4 TrustedTile(int tile)
    {
        var du = SelectTexels / AtlasWidth;
        var dv = SelectTexels / ShadowTileSize;
        return new Vector4(tile / (float)Plans.Length + du, dv, (tile + 1f) / Plans.Length - du, 1f - dv);
    }

    private void DrawDepth(GpuMesh gpu, Matrix4x4 localToWorld, bool staticSpace, bool doubleSided, Matrix4x4 toClip)
    {
        SetDepthState(localToWorld, staticSpace, doubleSided, toClip);
        var calls = gpu.Draw();
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        ShadowDrawCalls += calls;
        DrawCalls += calls;
        gpu.LastUsedFrame = frame;
    }

    /// <summary>Sets a depth draw's matrix and culling; a double-sided one turns culling off until the caller turns it on.</summary>
    private void SetDepthState(Matrix4x4 localToWorld, bool staticSpace, bool doubleSided, Matrix4x4 toClip)
    {
        var mirrored = false;
        var mvp = toClip;
        if (!staticSpace)
        {
            var model = GlSpace.Mirror(localToWorld);
            mirrored = model.GetDeterminant() < 0f;
            mvp = model * toClip;
        }
        Rlgl.SetUniformMatrix(depthMvp, GlSpace.ToRaylib(mvp));
        // The faces turned away from the sun go into the map, so lit faces never test against themselves.
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.SetCullFace(mirrored ? RlCullBack : RlCullFront);
    }

    /// <summary>After the static meshes are rebuilt: the kept maps are stale, and the tallest caster may have changed.</summary>
    private void OnStaticRebuilt()
    {
        staticBuilds++;
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var d in casterDraws)
        {
            low = MathF.Min(low, d.bounds.min.Y);
            high = MathF.Max(high, d.bounds.max.Y);
        }
        casterHeight = casterDraws.Count > 0 ? high - low : 0f;
    }

    private void SetShadowUniforms()
    {
        var info = new Vector4(activeCascades, 0f, AtlasWidth, ShadowTileSize);
        Rlgl.SetUniform(loc.shadowInfo, &info, (int)ShaderUniformDataType.Vec4, 1);
        var fade = new Vector2(ShadowDistance * FadeFrom, ShadowDistance);
        Rlgl.SetUniform(loc.shadowFade, &fade, (int)ShaderUniformDataType.Vec2, 1);
        // The lit program's map 0 is the nearest in use; unused slots repeat the last map.
        var texels = Vector4.Zero;
        for (var k = 0; k < Plans.Length; k++)
        {
            var c = Math.Min(firstCascade + k, Plans.Length - 1);
            texels[k] = boxes[c].texelSize;
            Rlgl.SetUniformMatrix(loc.shadowMatrix[k], GlSpace.ToRaylib(shadowMatrices[c]));
            var tile = TrustedTile(c);
            Rlgl.SetUniform(loc.shadowTile[k], &tile, (int)ShaderUniformDataType.Vec4, 1);
        }
        Rlgl.SetUniform(loc.shadowTexel, &texels, (int)ShaderUniformDataType.Vec4, 1);
    }

    private void DisposeShadows()
    {
        DisposeShadowTargets();
        Raylib.UnloadShader(depth);
    }
}

using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Rendering;
using Camera = Skyreach.Platform.Rendering.Camera;
using Color = Skyreach.Platform.Rendering.Color;
using Material = Skyreach.Platform.Rendering.Material;
using Mesh = Skyreach.Platform.Rendering.Mesh;
using Plane = Skyreach.Platform.Rendering.Plane;
using RlColor = Raylib_cs.Color;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// Draws the render world's cameras: sky, merged static geometry, then dynamic renderers one by one and skinned
/// ones (one draw each), with transparent surfaces back to front, then particles, lines and beams. Lives on the GL
/// thread between window open and close.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    private const int RlCullFront = 0, RlCullBack = 1;
    private const int EvictEveryFrames = 600;
    // GPU copies let go in one round, and their objects kept for reuse: a bigger round waits for the next, and objects
    // beyond the stock go to the collector, so a scene that stops drawing most things (the big map) grows no list.
    private const int EvictPerRound = 512, SpareStock = 512;
    private const int ShadowSlot = 2, NormalSlot = 3;

    /// <summary>The most samples an anisotropic lookup takes: beyond it a software driver pays for little to see.</summary>
    public const int MaxAnisotropy = 4;

    private readonly LitBuilds lits;
    // The program drawing now and its locations: a build of the lit one, or of the skinning one sharing its fragment stage.
    private Shader lit;
    private LitLocations loc;
    private readonly Shader sky;
    private readonly SkyLocations skyLoc;
    private readonly TextureCache textures = new();
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    // Lists sized for a busy street from the start, so they do not grow in the middle of play.
    private readonly List<(MeshRenderer renderer, float distance)> transparent = new(256);
    private readonly List<Mesh> staleMeshes = new(EvictPerRound);
    // Uploads split meshes into the same arrays, and reuse the objects of GPU copies let go, so a mesh coming into
    // view again after its copy was evicted costs no garbage.
    private readonly MeshChunker.Splitter splitter = new();
    private readonly Stack<GpuMesh> spareGpu = new(SpareStock);
    private long meshUploads;
    private readonly Stopwatch watch = new();
    private int frame;

    private readonly uint flatNormal;
    private Material? boundMaterial;
    private bool boundMirrored;
    private bool boundFog;
    private bool cullingOff;

    public Renderer()
    {
        lits = new LitBuilds(Shaders.LitVertex, "3-D");
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Compiled(sky)) throw new InvalidOperationException("the sky shader did not compile (is OpenGL 3.3 available?)");
        lit = lits.plain;
        loc = lits.plainLoc;
        skyLoc = new SkyLocations(sky);
        textures.Anisotropy = (int)MathF.Min(MaxAnisotropy, GlNative.MaxAnisotropy());
        Log.Info(textures.Anisotropy > 1
            ? $"Renderer: textures filtered anisotropically, {textures.Anisotropy} samples at most."
            : "Renderer: the GL driver has no anisotropic filtering; textures are filtered trilinearly.");
        flatNormal = FlatNormalTexture();
        InitSkinned();
        InitEffects();
        InitShadows();
    }

    /// <summary>A 1×1 map pointing straight out of the surface, for materials without relief.</summary>
    private static uint FlatNormalTexture()
    {
        byte* texel = stackalloc byte[] { 128, 128, 255, 255 };
        return Rlgl.LoadTexture(texel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    /// <summary>False for a program raylib could not build: it hands back 0, or its own default when both stages fail.</summary>
    internal static bool Compiled(Shader program) => program.Id != 0 && program.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Draw calls of the last frame's 3-D view (sky, mesh pieces, effect runs and the shadow pass).</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Milliseconds the last frame's 3-D view took on the CPU side.</summary>
    public double RenderMs { get; private set; }

    /// <summary>The last camera drawn to the window, in GL space; the overlay's 3-D lines use it.</summary>
    public Matrix4x4 LastViewProjection { get; private set; } = Matrix4x4.Identity;

    public bool HasView { get; private set; }

    /// <summary>Cameras of the last frame that drew into a texture (the minimap's, the big map's).</summary>
    public int OffscreenDrawn { get; private set; }

    /// <summary>Leaves out the cameras that draw into textures (the minimap's): the render benchmark's frames without them.</summary>
    public bool SkipOffscreen { get; set; }

    public TextureCache Textures => textures;

    /// <summary>
    /// Meshes and textures put on the GPU since the renderer was made: a mesh or texture first drawn, changed, or drawn
    /// again after its copy was let go. A frame that uploads builds the copy's small bookkeeping; the others allocate nothing.
    /// </summary>
    public long Uploads => meshUploads + textures.Uploads;

    public void Render(EngineLoop engine, int width, int height)
    {
        watch.Restart();
        frame++;
        DrawCalls = 0;
        EffectDrawCalls = 0;
        SkinnedDrawn = 0;
        BatchedPieces = 0;
        ShadowDrawCalls = 0;
        Triangles = 0;
        HasView = false;
        OffscreenDrawn = 0;
        effects = engine.TryGetService<EffectsSystem>();
        var world = engine.Rendering();
        EnsureStatic(world);

        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsAlive() || !cam.isActiveAndEnabled) continue;
            if (cam.targetTexture is { } rt)
            {
                if (SkipOffscreen) continue;
                var target = Target(rt);
                Raylib.BeginTextureMode(target);
                RenderCamera(cam, world, rt.width, rt.height, toWindow: false);
                Raylib.EndTextureMode();
                OffscreenDrawn++;
            }
            else
            {
                RenderCamera(cam, world, width, height, toWindow: true);
            }
        }

        if (frame % EvictEveryFrames == 0) Evict();
        RenderMs = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The GPU copy of a camera's off-screen target, made on first use.</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var t))
        {
            t = Raylib.LoadRenderTexture(Math.Max(1, rt.width), Math.Max(1, rt.height));
            targets[rt] = t;
        }
        return t;
    }

    private void RenderCamera(Camera cam, RenderWorld world, int width, int height, bool toWindow)
    {
        var settings = world.Settings;
        var near = MathF.Max(cam.nearClipPlane, 1e-3f);
        var far = MathF.Max(cam.farClipPlane, near + 1e-2f);
        var aspect = width / (float)Math.Max(1, height);
        var projection = cam.orthographic
            ? GlSpace.Orthographic(cam.orthographicSize, aspect, near, far)
            : GlSpace.Perspective(cam.fieldOfView, aspect, near, far);
        var view = GlSpace.Mirror(cam.worldToCameraMatrix);
        var viewProjection = view * projection;
        // Raylib's own 3-D helpers would otherwise clip at its default 1000 m.
        Rlgl.SetClipPlanes(near, far);
        if (toWindow)
        {
            LastViewProjection = viewProjection;
            HasView = true;
        }

        var sun = Sun(settings);
        // Off-screen views (the minimap) go without: their pictures are too small to show a shadow.
        if (toWindow) RenderShadows(cam, world, sun, width, height, far);
        else activeCascades = 0;

        Rlgl.DrawRenderBatchActive();
        Clear(cam, settings, viewProjection, width, height);

        Span<Plane> planes = stackalloc Plane[6];
        cam.GetFrustumPlanes(planes);
        var mask = cam.cullingMask;
        var eye = cam.transform.position;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullBack);
        cullingOff = false;
        Rlgl.ActiveTextureSlot(ShadowSlot);
        if (activeCascades > 0) Rlgl.EnableTexture(atlasDepth);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);

        // Static faces the sun cannot reach need no shadow lookups, so they go first with the plain program; then
        // the sunlit ones and everything that moves, with the shadowed one when shadows are on.
        UseLitProgram(lits, shadows: false, settings, sun, world, eye);
        DrawStatic(planes, mask, sunward: false, viewProjection, settings);
        if (activeCascades > 0) UseLitProgram(lits, shadows: true, settings, sun, world, eye);
        DrawStatic(planes, mask, sunward: true, viewProjection, settings);

        transparent.Clear();
        viewBatcher.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (merged.Contains(r) || !r.IsAlive()) continue;
            var material = r.sharedMaterial;
            var mesh = r.Mesh;
            if (material is null || mesh is null || mesh.vertexCount == 0) continue;
            if ((mask & (1 << r.gameObject.layer)) == 0 || r.TooFar(eye)) continue;
            var bounds = r.bounds;
            if (!Frustum.TestPlanesAabb(planes, bounds)) continue;
            if (material.transparent)
            {
                transparent.Add((r, Vector3.DistanceSquared(bounds.center, eye)));
                continue;
            }
            if (DynamicBatcher.Takes(mesh)) viewBatcher.Add(material, mesh, r.transform.localToWorldMatrix);
            else DrawGpu(Gpu(mesh), r.transform.localToWorldMatrix, material, viewProjection, settings);
        }
        DrawViewBatches(viewProjection, settings);
        DrawSkinned(world, planes, mask, viewProjection, settings, sun, eye);

        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.distance.CompareTo(a.distance));
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in transparent)
                DrawGpu(Gpu(r.Mesh!), r.transform.localToWorldMatrix, r.sharedMaterial!, viewProjection, settings);
            Rlgl.EnableDepthMask();
        }

        DrawEffects(cam, planes, mask, viewProjection, settings);

        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(NormalSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Binds the build of a lit program the view needs (soft shadows on high quality) and sets its view uniforms.</summary>
    private void UseLitProgram(LitBuilds builds, bool shadows, RenderSettingsState settings, Light? sun, RenderWorld world, Vector3 eye)
    {
        if (!shadows) (lit, loc) = (builds.plain, builds.plainLoc);
        else if (ShadowQuality == ShadowQuality.High) (lit, loc) = (builds.soft, builds.softLoc);
        else (lit, loc) = (builds.shadowed, builds.shadowedLoc);
        Rlgl.EnableShader(lit.Id);
        SetCameraUniforms(settings, sun, eye);
        SetContactShadows(world, eye);
        if (shadows) SetShadowUniforms();
        boundMaterial = null;
    }

    private void DrawStatic(ReadOnlySpan<Plane> planes, int mask, bool sunward, Matrix4x4 viewProjection, RenderSettingsState settings)
    {
        foreach (var batch in staticDraws)
        {
            if (batch.sunward != sunward || (mask & (1 << batch.layer)) == 0 || !Frustum.TestPlanesAabb(planes, batch.bounds)) continue;
            DrawGpu(batch.gpu, Matrix4x4.Identity, batch.material, viewProjection, settings);
        }
    }

    private void Clear(Camera cam, RenderSettingsState settings, Matrix4x4 viewProjection, int width, int height)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRaylib(settings.fog ? settings.fogColor : settings.skyHorizonColor));
                DrawSky(settings, viewProjection, width, height);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask, so this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawSky(RenderSettingsState s, Matrix4x4 viewProjection, int width, int height)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return;
        Raylib.BeginShaderMode(sky);
        Raylib.SetShaderValueMatrix(sky, skyLoc.invViewProj, GlSpace.ToRaylib(inverse));
        Raylib.SetShaderValue(sky, skyLoc.viewport, new Vector4(0f, 0f, width, height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sky, skyLoc.top, Rgb(s.skyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLoc.horizon, Rgb(s.skyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLoc.ground, Rgb(s.groundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyLoc.fog, new Vector4(Rgb(s.fogColor), s.fog ? 1f : 0f), ShaderUniformDataType.Vec4);
        Raylib.DrawRectangle(0, 0, width, height, RlColor.White);
        Raylib.EndShaderMode();
        DrawCalls++;
    }

    /// <summary>The scene's sun, or else its first live directional light.</summary>
    private static Light? Sun(RenderSettingsState s)
    {
        var sun = s.sun;
        if (sun is not null && sun.IsAlive() && sun.isActiveAndEnabled) return sun;
        var lights = EngineLoop.Require().Rendering().Lights;
        for (var i = 0; i < lights.Count; i++)
            if (lights[i].type == LightType.Directional && lights[i].IsAlive() && lights[i].isActiveAndEnabled) return lights[i];
        return null;
    }

    private void SetCameraUniforms(RenderSettingsState s, Light? sun, Vector3 eye)
    {
        var sunDir = sun is null ? -Vector3.UnitY : GlSpace.Mirror(sun.transform.forward);
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        SetVec3(loc.sunDirection, Vector3.Normalize(sunDir));
        SetVec3(loc.sunColor, sunColor);
        SetVec3(loc.ambient, Rgb(s.ambientLight));
        SetVec3(loc.viewPosition, GlSpace.Mirror(eye));
        SetVec3(loc.fogColor, Rgb(s.fogColor));
    }

    private void DrawGpu(GpuMesh gpu, Matrix4x4 localToWorld, Material m, Matrix4x4 viewProjection, RenderSettingsState s)
    {
        var mirrored = SetDrawState(localToWorld, m, viewProjection, s);
        DrawCalls += gpu.Draw();
        Triangles += gpu.Triangles;
        gpu.LastUsedFrame = frame;
        if (mirrored) Rlgl.SetCullFace(RlCullBack);
    }

    /// <summary>Sets the matrices and the material for a draw; when the transform mirrors, the culled face is swapped until the caller puts it back.</summary>
    private bool SetDrawState(Matrix4x4 localToWorld, Material m, Matrix4x4 viewProjection, RenderSettingsState s)
    {
        var model = GlSpace.Mirror(localToWorld);
        var mirrored = model.GetDeterminant() < 0f;
        Rlgl.SetUniformMatrix(loc.mvp, GlSpace.ToRaylib(model * viewProjection));
        Rlgl.SetUniformMatrix(loc.model, GlSpace.ToRaylib(model));
        Matrix4x4.Invert(model, out var normal);
        // The column-vector normal matrix (M⁻¹)ᵀ is, in this layout, the plain inverse.
        Rlgl.SetUniformMatrix(loc.normal, normal);

        var fog = s.fog && m.fog;
        if (!ReferenceEquals(m, boundMaterial) || mirrored != boundMirrored || fog != boundFog)
        {
            BindMaterial(m, mirrored, fog, s);
            boundMaterial = m;
            boundMirrored = mirrored;
            boundFog = fog;
        }
        if (mirrored) Rlgl.SetCullFace(RlCullFront);
        return mirrored;
    }

    private void BindMaterial(Material m, bool mirrored, bool fog, RenderSettingsState s)
    {
        var c = m.color;
        var colour = new Vector4(c.r, c.g, c.b, c.a);
        Rlgl.SetUniform(loc.colDiffuse, &colour, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(loc.emission, Rgb(m.emissionColor));
        var scale = m.textureScale;
        Rlgl.SetUniform(loc.uvScale, &scale, (int)ShaderUniformDataType.Vec2, 1);
        var flags = new Vector4(m.unlit ? 0f : 1f, m.transparent ? 0f : 1f, mirrored ? 1f : 0f, m.normalMap is null ? 0f : 1f);
        Rlgl.SetUniform(loc.flags, &flags, (int)ShaderUniformDataType.Vec4, 1);
        var mode = !fog ? 0f : s.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        var fogParams = new Vector4(s.fogStartDistance, s.fogEndDistance, s.fogDensity, mode);
        Rlgl.SetUniform(loc.fogParams, &fogParams, (int)ShaderUniformDataType.Vec4, 1);

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textures.GetId(m.mainTexture, frame));
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(textures.GetId(m.emissionMap, frame));
        Rlgl.ActiveTextureSlot(NormalSlot);
        Rlgl.EnableTexture(m.normalMap is null ? flatNormal : textures.GetId(m.normalMap, frame, normalMap: true));
        Rlgl.ActiveTextureSlot(0);

        if (m.doubleSided && !cullingOff) { Rlgl.DisableBackfaceCulling(); cullingOff = true; }
        else if (!m.doubleSided && cullingOff) { Rlgl.EnableBackfaceCulling(); cullingOff = false; }
    }

    private GpuMesh Gpu(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.version) return gpu;
        gpu ??= meshes[mesh] = SpareGpu();
        gpu.Load(splitter.Split(mesh.vertices, mesh.normals, mesh.uv, mesh.colors, mesh.triangles));
        gpu.Version = mesh.version;
        meshUploads++;
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    private GpuMesh SpareGpu() => spareGpu.TryPop(out var gpu) ? gpu : new GpuMesh([]);

    private void Spare(GpuMesh gpu)
    {
        gpu.Dispose();
        if (spareGpu.Count < SpareStock) spareGpu.Push(gpu);
    }

    private void Evict()
    {
        staleMeshes.Clear();
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsedFrame > EvictEveryFrames && staleMeshes.Count < EvictPerRound) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            meshes.Remove(mesh, out var gpu);
            Spare(gpu!);
        }
        EvictSkinned();
        textures.Evict(frame, EvictEveryFrames);
    }

    private void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        DisposeStatic();
        DisposeEffects();
        DisposeSkinned();
        DisposeShadows();
        DisposeDynamic();
        foreach (var gpu in meshes.Values) gpu.Dispose();
        meshes.Clear();
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
        textures.Dispose();
        Rlgl.UnloadTexture(flatNormal);
        lits.Dispose();
        Raylib.UnloadShader(sky);
    }

    private readonly struct LitLocations(Shader s)
    {
        public readonly int mvp = Raylib.GetShaderLocation(s, "mvp");
        // The skinning stage's instead of mvp: bones carry the model, this the camera.
        public readonly int viewProjection = Raylib.GetShaderLocation(s, "viewProjection");
        public readonly int bones = Raylib.GetShaderLocation(s, "bones");
        public readonly int model = Raylib.GetShaderLocation(s, "matModel");
        public readonly int normal = Raylib.GetShaderLocation(s, "matNormal");
        public readonly int uvScale = Raylib.GetShaderLocation(s, "uvScale");
        public readonly int texture0 = Raylib.GetShaderLocation(s, "texture0");
        public readonly int texture1 = Raylib.GetShaderLocation(s, "texture1");
        public readonly int texture2 = Raylib.GetShaderLocation(s, "texture2");
        public readonly int colDiffuse = Raylib.GetShaderLocation(s, "colDiffuse");
        public readonly int emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int sunDirection = Raylib.GetShaderLocation(s, "sunDirection");
        public readonly int sunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int ambient = Raylib.GetShaderLocation(s, "ambient");
        public readonly int viewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int fogParams = Raylib.GetShaderLocation(s, "fogParams");
        public readonly int fogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int flags = Raylib.GetShaderLocation(s, "flags");
        public readonly int contactSpot = Raylib.GetShaderLocation(s, "contactSpot");
        public readonly int contactLook = Raylib.GetShaderLocation(s, "contactLook");
        public readonly int contactCount = Raylib.GetShaderLocation(s, "contactCount");
        public readonly int shadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        public readonly int shadowInfo = Raylib.GetShaderLocation(s, "shadowInfo");
        public readonly int shadowFade = Raylib.GetShaderLocation(s, "shadowFade");
        public readonly int shadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        public readonly int[] shadowMatrix =
        [
            Raylib.GetShaderLocation(s, "shadowMatrix0"), Raylib.GetShaderLocation(s, "shadowMatrix1"),
            Raylib.GetShaderLocation(s, "shadowMatrix2"), Raylib.GetShaderLocation(s, "shadowMatrix3"),
        ];
        public readonly int[] shadowTile =
        [
            Raylib.GetShaderLocation(s, "shadowTile0"), Raylib.GetShaderLocation(s, "shadowTile1"),
            Raylib.GetShaderLocation(s, "shadowTile2"), Raylib.GetShaderLocation(s, "shadowTile3"),
        ];
    }

    private readonly struct SkyLocations(Shader s)
    {
        public readonly int invViewProj = Raylib.GetShaderLocation(s, "invViewProj");
        public readonly int viewport = Raylib.GetShaderLocation(s, "viewport");
        public readonly int top = Raylib.GetShaderLocation(s, "topColor");
        public readonly int horizon = Raylib.GetShaderLocation(s, "horizonColor");
        public readonly int ground = Raylib.GetShaderLocation(s, "groundColor");
        public readonly int fog = Raylib.GetShaderLocation(s, "fogColor");
    }
}

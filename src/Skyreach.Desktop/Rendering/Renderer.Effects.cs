/*
 * Turns one camera's view of the particle systems, lines and beams into GL draw calls. InitEffects
 * has to run first, since it makes the shader and sprites. For each camera DrawEffects then has
 * Collect cull into fxOpaque and fxSorted, Build turn the listed items into vertices and runs, and
 * Upload copy the vertices to the GPU before the runs are drawn. The lists and scratch arrays are
 * fields reused from camera to camera, so one pass must finish before the next begins. Items point
 * back into the EffectsSystem lists by index, so those lists must not change between Collect and
 * Build.
 */
using System.Numerics;
using Raylib_cs;
using Skyreach.Desktop.Effects;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Rendering;
using Camera = Skyreach.Platform.Rendering.Camera;
using Plane = Skyreach.Platform.Rendering.Plane;
using Texture2D = Raylib_cs.Texture2D;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// Particles, lines and beams: rebuilt on the CPU for each camera into one vertex buffer, then drawn as a few
/// runs that share a texture and blend state. Opaque lines go first and write depth; everything else is sorted
/// back to front and only tests it.
/// </summary>
public sealed unsafe partial class Renderer
{
    /// <summary>
    /// A kind added here needs its own case in Build, whose default branch treats the item as a
    /// beam.
    /// </summary>
    private enum FxKind : byte { Particles, Line, Beam }

    /// <summary>
    /// The index is a place in the EffectsSystem list that the kind selects. A larger depth is
    /// farther away. Lines alone fill pointStart and pointCount, which mark their slice of
    /// fxPoints; offsets stay good when that array is replaced by a larger one, where a span would
    /// not.
    /// </summary>
    private readonly record struct FxItem(FxKind kind, int index, float depth, int pointStart = 0, int pointCount = 0);

    private const int SoftSpriteSize = 64, CordTextureHeight = 32;
    /// <summary>
    /// Slightly under 1 so that rounding does not make a solid line count as see-through: 254/255
    /// (0.996) passes, 253/255 (0.992) does not.
    /// </summary>
    private const float OpaqueAlpha = 0.995f;

    private Shader fx;
    private FxLocations fxLoc;
    private Texture2D softTexture, cordTexture;
    private uint fxVao, fxVbo;
    /// <summary>
    /// Counted in vertices, not bytes; zero means no buffer exists yet, so the first Upload with
    /// vertices creates one.
    /// </summary>
    private int fxCapacity;
    private EffectsSystem? effects;

    private readonly EffectBuffer fxVertices = new(4096);
    // Room for a busy fight from the start, so the lists do not grow in the middle of one.
    private readonly List<FxItem> fxOpaque = new(64);
    private readonly List<FxItem> fxSorted = new(256);
    private readonly List<EffectRun> fxRuns = new(64);
    /// <summary>
    /// World positions of the lines kept so far for this camera, packed end to end by Collect and
    /// read back by Build.
    /// </summary>
    private Vector3[] fxPoints = new Vector3[256];
    private Vector3[] fxSides = new Vector3[64];
    /// <summary>
    /// fxKeys and fxOrder grow together in Build, so a length check on fxKeys covers both.
    /// </summary>
    private float[] fxKeys = new float[256];
    private int[] fxOrder = new int[256];

    /// <summary>Draw calls of the last frame spent on particles, lines and beams (already in <see cref="DrawCalls"/>).</summary>
    public int EffectDrawCalls { get; private set; }

    private void InitEffects()
    {
        fx = Raylib.LoadShaderFromMemory(Shaders.EffectVertex, Shaders.EffectFragment);
        if (!Compiled(fx)) throw new InvalidOperationException("the effects shader did not compile");
        fxLoc = new FxLocations(fx);
        // A uniform is set on the bound program and stays with it, so pointing texture0 at slot 0
        // once is enough; DrawEffects binds its sprites to that same slot.
        Rlgl.EnableShader(fx.Id);
        var slot0 = 0;
        Rlgl.SetUniform(fxLoc.texture0, &slot0, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();

        softTexture = UploadSprite(EffectSprites.Soft(SoftSpriteSize), SoftSpriteSize, SoftSpriteSize, mipmaps: true);
        cordTexture = UploadSprite(EffectSprites.Cord(CordTextureHeight), 2, CordTextureHeight, mipmaps: false);
    }

    private static Texture2D UploadSprite(byte[] pixels, int width, int height, bool mipmaps)
    {
        Texture2D t;
        fixed (byte* p = pixels)
        {
            t = new Texture2D
            {
                Id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        // Far sparks shrink to a few pixels; mipmaps keep them soft dots instead of flickering ones.
        if (mipmaps) Raylib.GenTextureMipmaps(ref t);
        // GenTextureMipmaps writes the new level count into t, so the filter follows what was
        // really made: trilinear needs more than one level to blend between.
        Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // Without clamping, filtering at a sprite's border would mix in texels from the opposite
        // edge.
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    private void DrawEffects(Camera cam, ReadOnlySpan<Plane> planes, int mask, Matrix4x4 viewProjection, RenderSettingsState s)
    {
        if (effects is null) return;
        var t = cam.transform;
        var view = new EffectView(t.position, t.right, t.up, t.forward, cam.orthographic);
        // Collecting and building touch no draw state, so a camera that sees no effects returns
        // with GL as it was.
        if (!Collect(effects, view, planes, mask)) return;

        fxVertices.Clear();
        fxRuns.Clear();
        var light = EffectLightOf(s);
        foreach (var item in fxOpaque) Build(item, view, light);
        // Farthest first, since b is compared with a: depths 5, 40 and 12 become 40, 12, 5. The
        // opaque items are already built by now, so their runs come ahead of these.
        fxSorted.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        foreach (var item in fxSorted) Build(item, view, light);
        if (fxRuns.Count == 0) return;
        Upload();

        Rlgl.EnableShader(fx.Id);
        // Row-vector order: the mirroring into GL space is applied first, then the camera's
        // matrix. The eye position below is passed unmirrored, in world space.
        Rlgl.SetUniformMatrix(fxLoc.mvp, GlSpace.ToRaylib(GlSpace.WorldToGl * viewProjection));
        var eye = t.position;
        Rlgl.SetUniform(fxLoc.viewPosition, &eye, (int)ShaderUniformDataType.Vec3, 1);
        // The fourth fog component picks the formula: 0 for no fog, 1 linear, 2 exponential, 3 for
        // any other mode. The fog flag is tested first, so a mode left set while fog is off still
        // gives 0.
        var mode = !s.fog ? 0f : s.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        var fogParams = new Vector4(s.fogStartDistance, s.fogEndDistance, s.fogDensity, mode);
        Rlgl.SetUniform(fxLoc.fogParams, &fogParams, (int)ShaderUniformDataType.Vec4, 1);
        var fogColor = Rgb(s.fogColor);
        Rlgl.SetUniform(fxLoc.fogColor, &fogColor, (int)ShaderUniformDataType.Vec3, 1);
        // Billboards and strips are seen from both sides once mirrored into GL space.
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(fxVao);

        // While last is null each comparison below is unequal, so the first run sets depth
        // writing, blending and texture whatever state was left before. Later runs change only
        // what differs.
        EffectRun? last = null;
        foreach (var run in fxRuns)
        {
            if (last?.depthWrite != run.depthWrite)
            {
                if (run.depthWrite) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
            }
            var rebind = last?.look != run.look;
            if (last?.additive != run.additive)
            {
                Rlgl.SetBlendMode(run.additive ? BlendMode.Additive : BlendMode.Alpha);
                // Changing blend mode flushes raylib's own batch, which can unbind our shader, vertex array and texture.
                Rlgl.EnableShader(fx.Id);
                Rlgl.EnableVertexArray(fxVao);
                var flag = run.additive ? 1f : 0f;
                Rlgl.SetUniform(fxLoc.additive, &flag, (int)ShaderUniformDataType.Float, 1);
                rebind = true;
            }
            if (rebind) Rlgl.EnableTexture(run.look == EffectLook.Cord ? cordTexture.Id : softTexture.Id);
            Rlgl.DrawVertexArray(run.start, run.count);
            DrawCalls++;
            EffectDrawCalls++;
            // Three vertices make a triangle, so a run of 600 adds 200.
            Triangles += run.count / 3;
            last = run;
        }

        Rlgl.DisableVertexArray();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Culling is back on and the bound program and texture are the effects' own, so the
        // renderer's record of both is reset to match.
        cullingOff = false;
        boundMaterial = null;
    }

    /// <summary>Lists what this camera sees; false when there is nothing.</summary>
    private bool Collect(EffectsSystem fxSystem, in EffectView view, ReadOnlySpan<Plane> planes, int mask)
    {
        fxOpaque.Clear();
        fxSorted.Clear();
        var pointCount = 0;

        var systems = fxSystem.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!Visible(ps, mask)) continue;
            var particles = ps.Particles;
            if (particles.IsEmpty) continue;
            // Starting inside out lets the first particle set both corners; the empty check above
            // guarantees there is one.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            var size = 0f;
            foreach (ref readonly var p in particles)
            {
                min = Vector3.Min(min, p.position);
                max = Vector3.Max(max, p.position);
                size = MathF.Max(size, ps.SizeOf(p));
            }
            // Padded by the largest particle's full size, so a sprite whose centre is just outside
            // the view is not culled while its edge shows.
            var bounds = Bounds.FromMinMax(min - new Vector3(size), max + new Vector3(size));
            if (!Frustum.TestPlanesAabb(planes, bounds)) continue;
            fxSorted.Add(new FxItem(FxKind.Particles, i, view.Depth(bounds.center)));
        }

        var lines = fxSystem.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!Visible(line, mask)) continue;
            var n = line.positionCount;
            if (n < 2) continue;
            // With 200 points stored and 100 more to come, 300 exceeds 256 and the array grows to
            // 512. Resize copies the old contents, so earlier lines keep their points; the span is
            // taken afterwards so that it refers to the new array.
            if (pointCount + n > fxPoints.Length) Array.Resize(ref fxPoints, Math.Max(pointCount + n, fxPoints.Length * 2));
            var points = fxPoints.AsSpan(pointCount, n);
            line.GetWorldPositions(points);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var p in points)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var pad = new Vector3(MathF.Max(line.startWidth, line.endWidth) * 0.5f);
            var bounds = Bounds.FromMinMax(min - pad, max + pad);
            if (!Frustum.TestPlanesAabb(planes, bounds)) continue;
            var item = new FxItem(FxKind.Line, i, view.Depth(bounds.center), pointCount, n);
            // Advanced only for a line that passed the frustum test; a culled line's points are
            // overwritten by the next.
            pointCount += n;
            // Both ends must be opaque, because a line fading towards one end has to blend with
            // what is behind it.
            if (line.startColor.a >= OpaqueAlpha && line.endColor.a >= OpaqueAlpha) fxOpaque.Add(item);
            else fxSorted.Add(item);
        }

        var beams = fxSystem.Beams;
        for (var i = 0; i < beams.Count; i++)
        {
            var beam = beams[i];
            if (!Visible(beam, mask) || beam.width <= 0f) continue;
            var end = beam.DrawnEnd;
            var pad = new Vector3(beam.width);
            var bounds = Bounds.FromMinMax(Vector3.Min(beam.start, end) - pad, Vector3.Max(beam.start, end) + pad);
            if (!Frustum.TestPlanesAabb(planes, bounds)) continue;
            // A beam usually starts by the viewer and runs far off; sorting by its near end keeps smoke it starts
            // in front of from being laid over it.
            fxSorted.Add(new FxItem(FxKind.Beam, i, MathF.Min(view.Depth(beam.start), view.Depth(end))));
        }
        return fxOpaque.Count + fxSorted.Count > 0;
    }

    /// <summary>
    /// IsAlive comes first so that the other members are read only on a living object. The mask
    /// holds one bit per layer: layer 3 is seen when bit value 8 is set.
    /// </summary>
    private static bool Visible(Behaviour b, int mask) =>
        b.IsAlive() && b.isActiveAndEnabled && (mask & (1 << b.gameObject.layer)) != 0;

    private void Build(FxItem item, in EffectView view, EffectLight light)
    {
        // Taken before any vertices are added, so the run's length is the count afterwards less
        // this.
        var start = fxVertices.Count;
        EffectLook look;
        bool additive, depthWrite = false;
        switch (item.kind)
        {
            case FxKind.Particles:
            {
                var ps = effects!.ParticleSystems[item.index];
                var particles = ps.Particles;
                additive = ps.additive;
                look = EffectLook.Soft;
                if (additive)
                {
                    // Added light is the same in any order.
                    EffectGeometry.Billboards(fxVertices, ps, particles, default, view);
                    break;
                }
                var n = particles.Length;
                // The new size is the larger of the need and double the old: 300 particles give
                // 512 entries, 600 give 600. Only the first n entries of the order are used, as
                // the rest may be left from another system.
                if (n > fxKeys.Length)
                {
                    Array.Resize(ref fxKeys, Math.Max(n, fxKeys.Length * 2));
                    Array.Resize(ref fxOrder, fxKeys.Length);
                }
                EffectGeometry.SortBackToFront(particles, view, fxKeys, fxOrder);
                EffectGeometry.Billboards(fxVertices, ps, particles, fxOrder.AsSpan(0, n), view);
                break;
            }
            case FxKind.Line:
            {
                var line = effects!.Lines[item.index];
                if (item.pointCount > fxSides.Length) Array.Resize(ref fxSides, Math.Max(item.pointCount, fxSides.Length * 2));
                EffectGeometry.Line(fxVertices, fxPoints.AsSpan(item.pointStart, item.pointCount), view, line.startWidth,
                    line.endWidth, line.startColor, line.endColor, light, fxSides);
                look = EffectLook.Cord;
                additive = false;
                // The same test as in Collect, so the lines from fxOpaque write depth and those
                // from fxSorted do not; change the two together.
                depthWrite = line.startColor.a >= OpaqueAlpha && line.endColor.a >= OpaqueAlpha;
                break;
            }
            default:
            {
                var beam = effects!.Beams[item.index];
                EffectGeometry.Beam(fxVertices, beam.start, beam.DrawnEnd, view, beam.width, beam.color, beam.coreColor);
                look = EffectLook.Soft;
                additive = true;
                break;
            }
        }

        EffectRun.Append(fxRuns, new EffectRun(start, fxVertices.Count - start, look, additive, depthWrite));
    }

    /// <summary>
    /// With no sun the direction is straight down and its colour black, which leaves the ambient
    /// light alone.
    /// </summary>
    private EffectLight EffectLightOf(RenderSettingsState s)
    {
        var sun = Sun(s);
        var direction = sun is null ? -Vector3.UnitY : sun.transform.forward;
        var colour = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        return new EffectLight(direction, colour, Rgb(s.ambientLight));
    }

    private void Upload()
    {
        var count = fxVertices.Count;
        // Doubling keeps reallocations rare: 5000 vertices against room for 4096 make a buffer of
        // 8192. The whole frame is written from offset 0, so nothing from the old buffer needs
        // keeping.
        if (count > fxCapacity) CreateEffectBuffer(Math.Max(count, fxCapacity * 2));
        fixed (EffectVertex* p = fxVertices.Raw) Rlgl.UpdateVertexBuffer(fxVbo, p, count * EffectVertex.Stride, 0);
    }

    private void CreateEffectBuffer(int vertices)
    {
        DisposeEffectBuffer();
        // Set after the disposal above, which zeroes it. The floor of 4096 keeps a small first
        // frame from making a tiny buffer.
        fxCapacity = Math.Max(vertices, 4096);
        fxVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(fxVao);
        // Loaded while the vertex array is bound and left bound itself, because each
        // SetVertexAttribute below records the current buffer in that array.
        fxVbo = Rlgl.LoadVertexBuffer(null, fxCapacity * EffectVertex.Stride, true);
        // The slots raylib binds vertexPosition, vertexTexCoord and vertexColor to.
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, EffectVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, EffectVertex.Stride, EffectVertex.UvOffset);
        Rlgl.EnableVertexAttribute(1);
        // Normalised, so a colour byte of 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, EffectVertex.Stride, EffectVertex.ColorOffset);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Clearing the ids makes a second call harmless, and the zero capacity makes the next Upload
    /// with vertices build a new buffer.
    /// </summary>
    private void DisposeEffectBuffer()
    {
        if (fxVao != 0) Rlgl.UnloadVertexArray(fxVao);
        if (fxVbo != 0) Rlgl.UnloadVertexBuffer(fxVbo);
        fxVao = fxVbo = 0;
        fxCapacity = 0;
    }

    /// <summary>
    /// The zero checks let this run even if InitEffects never ran or threw before the sprites were
    /// uploaded.
    /// </summary>
    private void DisposeEffects()
    {
        DisposeEffectBuffer();
        if (softTexture.Id != 0) Raylib.UnloadTexture(softTexture);
        if (cordTexture.Id != 0) Raylib.UnloadTexture(cordTexture);
        if (fx.Id != 0) Raylib.UnloadShader(fx);
    }

    /// <summary>
    /// Looked up once, after the shader compiles. The strings must match the shader's uniform
    /// names: a name it lacks gives -1, and GL silently ignores a value set there.
    /// </summary>
    private readonly struct FxLocations(Shader s)
    {
        public readonly int mvp = Raylib.GetShaderLocation(s, "mvp");
        public readonly int texture0 = Raylib.GetShaderLocation(s, "texture0");
        public readonly int viewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int fogParams = Raylib.GetShaderLocation(s, "fogParams");
        public readonly int fogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int additive = Raylib.GetShaderLocation(s, "additive");
    }
}

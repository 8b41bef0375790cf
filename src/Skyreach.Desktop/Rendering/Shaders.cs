/*
 * Supplies GLSL source text as C# strings: lit surfaces, shadow depth, sky and effects, each a
 * vertex stage paired with a fragment stage. Nothing is compiled here; WithDefine splices
 * preprocessor lines into a source, and those switch its #ifdef blocks on. A shadowed build needs
 * SHADOWS in both lit stages, since the vertex stage writes the shadow coordinates that sunShadow
 * reads. Stages are joined by name and type, so an out renamed in one must be renamed in its
 * partner. The rigid and skinned lit stages hand over the same outputs, which lets LitFragment
 * serve both, and MaxBones sizes the palette in both skinning stages.
 */
namespace Skyreach.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the 3-D view. Input names are the ones raylib binds to its attribute slots.</summary>
internal static class Shaders
{
    /// <summary>The lit program with the sun's shadow maps compiled in: the line goes right after the version line.</summary>
    public const string ShadowsDefine = "#define SHADOWS 1";

    /// <summary>High quality: each lookup blends nine texels for softer edges.</summary>
    public const string SoftShadowsDefine = "#define SHADOWS 1\n#define SHADOW_TENT 1";

    /// <summary>For a driver without gathers: the shadow lookup reads its four texels one by one.</summary>
    public const string NoGatherDefine = "#define SHADOWS 1\n#define SHADOW_FETCH4 1";

    /// <summary>The source with a line added after its first (the version line).</summary>
    public static string WithDefine(string source, string define)
    {
        // The cut falls just past the first line feed, so the version line keeps its own ending,
        // and a carriage return before the feed stays with it. For "#version 330\n..." the feed is
        // at index 12, so the first 13 characters go ahead of the define. A source without a line
        // feed gives -1, the cut becomes 0, and the define lands in front of everything, so
        // callers must pass a source whose version line is ended.
        var eol = source.IndexOf('\n');
        // GLSL lets only white space and comments stand before #version, so the define can't
        // simply be put at the front; yet it must precede the #ifdef lines that test it. The
        // defines carry no closing line feed, so one is added here; without it the next source
        // line would run on into the macro's value. A define holding an inner feed, such as
        // SoftShadowsDefine, becomes two directives. In LitFragment they land above the #extension
        // line, which is allowed because they are directives too.
        return source[..(eol + 1)] + define + "\n" + source[(eol + 1)..];
    }

    /// <summary>
    /// The vertex stages' share of the shadow lookup: where a vertex falls in each map. Compiled in with
    /// <see cref="ShadowsDefine"/>; both lit vertex stages call it with the GL-space position and normal.
    /// </summary>
    private const string ShadowCoords = """
        #ifdef SHADOWS
        uniform vec3 sunDirection;
        uniform mat4 shadowMatrix0;
        uniform mat4 shadowMatrix1;
        uniform mat4 shadowMatrix2;
        uniform mat4 shadowMatrix3;
        // A texel of each map in metres, nearest map first.
        uniform vec4 shadowTexel;
        out vec3 shadowCoord0;
        out vec3 shadowCoord1;
        out vec3 shadowCoord2;
        out vec3 shadowCoord3;

        void shadowCoords(vec3 position, vec3 normal)
        {
            // The maps are orthographic, so their coordinates interpolate exactly and are worked out per corner.
            // Off the surface by about a texel, more where the light grazes it: no acne, and too little to lift a
            // shadow off the foot of the wall that casts it.
            vec3 n = normalize(normal);
            vec3 push = n * (0.75 + 1.5 * (1.0 - clamp(dot(n, -sunDirection), 0.0, 1.0)));
            shadowCoord0 = (shadowMatrix0 * vec4(position + push * shadowTexel.x, 1.0)).xyz;
            shadowCoord1 = (shadowMatrix1 * vec4(position + push * shadowTexel.y, 1.0)).xyz;
            shadowCoord2 = (shadowMatrix2 * vec4(position + push * shadowTexel.z, 1.0)).xyz;
            shadowCoord3 = (shadowMatrix3 * vec4(position + push * shadowTexel.w, 1.0)).xyz;
        }
        #endif
        """;

    /// <summary>
    /// The lit program's vertex stage for rigid meshes. Clip position comes straight from the
    /// model-space vertex through mvp, while fragPosition and fragNormal go through the model
    /// matrices, so these uniforms must describe the same placement. The normal leaves
    /// unnormalised; shadowCoords and the fragment stage each normalise it themselves. The spliced
    /// shadow block vanishes without SHADOWS. Its offset runs from 0.75 texel where the light meets
    /// the surface head on (dot 1) to 2.25 where it grazes or comes from behind (dot clamped to 0):
    /// with 0.1 m texels, 0.075 m to 0.225 m.
    /// </summary>
    public const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        {{ShadowCoords}}

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #ifdef SHADOWS
            shadowCoords(fragPosition, fragNormal);
        #endif
        }
        """;

    /// <summary>Bones a skinned mesh may use: each is three rows of its GL-space matrix in the bone palette.</summary>
    public const int MaxBones = 32;

    /// <summary>
    /// The lit program's vertex stage for skinned meshes: each vertex is moved by two bone matrices (world, GL
    /// space) blended by weight, then seen through the camera. Pairs with <see cref="LitFragment"/>, and takes the same
    /// defines for its shadowed builds.
    /// </summary>
    public static readonly string SkinnedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // First bone, second bone, the first one's weight.
        layout(location = {{GpuMesh.SkinSlot}}) in vec3 vertexSkin;

        uniform mat4 viewProjection;
        // Three rows of an affine matrix per bone.
        uniform vec4 bones[{{MaxBones * 3}}];
        uniform vec2 uvScale;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        {{ShadowCoords}}

        vec3 bone(int b, vec4 v)
        {
            return vec3(dot(bones[b * 3], v), dot(bones[b * 3 + 1], v), dot(bones[b * 3 + 2], v));
        }

        void main()
        {
            int a = int(vertexSkin.x + 0.5);
            int b = int(vertexSkin.y + 0.5);
            float w = vertexSkin.z;
            vec4 p = vec4(vertexPosition, 1.0);
            vec4 n = vec4(vertexNormal, 0.0);
            vec3 world = bone(a, p) * w + bone(b, p) * (1.0 - w);
            fragPosition = world;
            fragNormal = bone(a, n) * w + bone(b, n) * (1.0 - w);
            fragTexCoord = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            gl_Position = viewProjection * vec4(world, 1.0);
        #ifdef SHADOWS
            shadowCoords(fragPosition, fragNormal);
        #endif
        }
        """;

    /// <summary>
    /// The skinning vertex stage for depth-only passes (the sun's shadow map): the same blend as
    /// <see cref="SkinnedVertex"/>, seen through the pass's own view-projection.
    /// </summary>
    public static readonly string SkinnedDepthVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        layout(location = {{GpuMesh.SkinSlot}}) in vec3 vertexSkin;

        uniform mat4 viewProjection;
        uniform vec4 bones[{{MaxBones * 3}}];

        vec3 bone(int b, vec4 v)
        {
            return vec3(dot(bones[b * 3], v), dot(bones[b * 3 + 1], v), dot(bones[b * 3 + 2], v));
        }

        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            float w = vertexSkin.z;
            vec3 world = bone(int(vertexSkin.x + 0.5), p) * w + bone(int(vertexSkin.y + 0.5), p) * (1.0 - w);
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Lights first, then adds emission, then fogs, so glow fades with distance too. The sun-facing
    /// test uses the normal after the back-face flip but before relief bends it. sunShadow takes
    /// the first map whose trusted part holds the point, so finer maps win, and a point in none is
    /// lit. A stored depth at or beyond the point's counts as lit. In the tent, t.x = 10.3 gives i0
    /// = 9 and a = 0.8, so texels 9, 10 and 11 weigh 0.1, 0.5 and 0.4. Fog's f is the share of
    /// surface colour kept: start 100, end 300, distance 150 gives 0.75.
    /// </summary>
    public const string LitFragment = """
        #version 330
        #extension GL_ARB_texture_gather : enable
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform sampler2D texture1;
        // Relief: directions in the surface's own axes, x along u, y along v, z straight out.
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        // x start, y end, z density, w mode: 0 none, 1 linear, 2 exponential, 3 exponential squared.
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        // x: lit, y: opaque, z: the model matrix mirrors (its visible faces are GL back faces), w: has relief.
        uniform vec4 flags;

        out vec4 finalColor;

        // The surface's axes worked out from how position and texture coordinates change across the pixel, so
        // no mesh has to carry tangents.
        vec3 relief(vec3 n, vec3 bump)
        {
            vec3 dpx = dFdx(fragPosition);
            vec3 dpy = dFdy(fragPosition);
            vec2 dtx = dFdx(fragTexCoord);
            vec2 dty = dFdy(fragTexCoord);
            vec3 py = cross(dpy, n);
            vec3 px = cross(n, dpx);
            vec3 t = py * dtx.x + px * dty.x;
            vec3 b = py * dtx.y + px * dty.y;
            float scale = inversesqrt(max(max(dot(t, t), dot(b, b)), 1e-20));
            return normalize(t * (bump.x * scale) + b * (bump.y * scale) + n * bump.z);
        }

        // Soft patches under people's feet (see ContactShadow): the point under the feet in GL space and the
        // patch's radius; then its darkness and the height over which it fades.
        uniform vec4 contactSpot[6];
        uniform vec4 contactLook[6];
        uniform int contactCount;

        float contactLight(vec3 n)
        {
            // Only level ground takes them: walls and the people themselves stay as they are.
            float level = smoothstep(0.4, 0.8, n.y);
            float light = 1.0;
            for (int i = 0; i < 6; i++)
            {
                if (i >= contactCount) break;
                vec4 spot = contactSpot[i];
                float below = spot.y - fragPosition.y;
                // Wider and fainter the higher the feet are over the surface; nothing on what stands above them.
                float rise = clamp(below / contactLook[i].y, 0.0, 1.0);
                float radius = spot.w * (1.0 + 0.6 * rise);
                float across = length(fragPosition.xz - spot.xz);
                float patch = (1.0 - smoothstep(0.3 * radius, radius, across)) * (1.0 - rise) * step(-0.12, below);
                light *= 1.0 - contactLook[i].x * patch * level;
            }
            return light;
        }

        #ifdef SHADOWS
        in vec3 shadowCoord0;
        in vec3 shadowCoord1;
        in vec3 shadowCoord2;
        in vec3 shadowCoord3;
        // All the maps' depths side by side in one atlas, read as plain values: on a software driver a compared
        // read costs far more than a gather of four.
        uniform sampler2D shadowMap;
        // The part of each map's tile that is trusted, nearest map first: min u, min v, max u, max v.
        uniform vec4 shadowTile0;
        uniform vec4 shadowTile1;
        uniform vec4 shadowTile2;
        uniform vec4 shadowTile3;
        // x: maps in use, y: unused, z and w: the atlas's size in texels.
        uniform vec4 shadowInfo;
        // Distances from the eye where shadows start to fade and where they end.
        uniform vec2 shadowFade;

        bool inTile(vec3 c, vec4 tile)
        {
            return all(greaterThan(c.xy, tile.xy)) && all(lessThan(c.xy, tile.zw)) && c.z < 1.0;
        }

        float sunShadow(float distance)
        {
            vec3 c;
            if (inTile(shadowCoord0, shadowTile0)) c = shadowCoord0;
            else if (shadowInfo.x > 1.5 && inTile(shadowCoord1, shadowTile1)) c = shadowCoord1;
            else if (shadowInfo.x > 2.5 && inTile(shadowCoord2, shadowTile2)) c = shadowCoord2;
            else if (shadowInfo.x > 3.5 && inTile(shadowCoord3, shadowTile3)) c = shadowCoord3;
            else return 1.0;
            // Texel index space: texel centres on whole numbers.
            vec2 t = c.xy * shadowInfo.zw - 0.5;
            vec2 texel = 1.0 / shadowInfo.zw;
            float lit;
        #ifdef SHADOW_TENT
            // Four bilinear taps half a texel apart, folded into one 3 x 3 tent: an edge two texels soft, so a
            // slanting one blends smoothly instead of stepping. Each gather brings four texels (in the order
            // (0, 1), (1, 1), (1, 0), (0, 0) from its corner).
            vec2 i0 = floor(t - 0.5);
            vec2 a = t - 0.5 - i0;
            vec4 g00 = step(vec4(c.z), textureGather(shadowMap, (i0 + vec2(1.0, 1.0)) * texel));
            vec4 g10 = step(vec4(c.z), textureGather(shadowMap, (i0 + vec2(3.0, 1.0)) * texel));
            vec4 g01 = step(vec4(c.z), textureGather(shadowMap, (i0 + vec2(1.0, 3.0)) * texel));
            vec4 g11 = step(vec4(c.z), textureGather(shadowMap, (i0 + vec2(3.0, 3.0)) * texel));
            vec3 wx = 0.5 * vec3(1.0 - a.x, 1.0, a.x);
            vec3 wy = 0.5 * vec3(1.0 - a.y, 1.0, a.y);
            lit = wy.x * dot(wx, vec3(g00.w, g00.z, g10.w)) + wy.y * dot(wx, vec3(g00.x, g00.y, g10.x))
                + wy.z * dot(wx, vec3(g01.w, g01.z, g11.w));
        #else
            // The four texels round the point, blended by where it falls between their centres: an edge a texel soft.
            vec2 i0 = floor(t);
            vec2 a = t - i0;
        #ifdef SHADOW_FETCH4
            vec2 uv = (i0 + 0.5) * texel;
            vec4 d = vec4(texture(shadowMap, uv + vec2(0.0, texel.y)).r, texture(shadowMap, uv + texel).r,
                texture(shadowMap, uv + vec2(texel.x, 0.0)).r, texture(shadowMap, uv).r);
        #else
            vec4 d = textureGather(shadowMap, (i0 + 1.0) * texel);
        #endif
            vec4 l = step(vec4(c.z), d);
            lit = mix(mix(l.w, l.z, a.x), mix(l.x, l.y, a.x), a.y);
        #endif
            return mix(lit, 1.0, smoothstep(shadowFade.x, shadowFade.y, distance));
        }
        #endif


        void main()
        {
            vec4 albedo = colDiffuse * fragColor * texture(texture0, fragTexCoord);
            vec3 rgb = albedo.rgb;
            float distance = length(fragPosition - viewPosition);
            if (flags.x > 0.5)
            {
                vec3 n = normalize(fragNormal);
                bool front = gl_FrontFacing != (flags.z > 0.5);
                if (!front) n = -n;
                // A face turned from the sun stays unlit however its relief leans.
                float facing = step(0.0, dot(n, -sunDirection));
                if (flags.w > 0.5) n = relief(n, texture(texture2, fragTexCoord).xyz * 2.0 - 1.0);
                float diffuse = max(dot(n, -sunDirection), 0.0) * facing;
        #ifdef SHADOWS
                diffuse *= sunShadow(distance);
        #endif
                // A little more light from the sky than from the ground keeps unlit sides readable.
                float sky = 0.8 + 0.2 * n.y;
                rgb = albedo.rgb * (ambient * sky + sunColor * diffuse) * contactLight(n);
            }
            rgb += emission * texture(texture1, fragTexCoord).rgb;
            if (fogParams.w > 0.5)
            {
                float f;
                if (fogParams.w < 1.5) f = clamp((fogParams.y - distance) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogParams.w < 2.5) f = exp(-fogParams.z * distance);
                else { float k = fogParams.z * distance; f = exp(-k * k); }
                rgb = mix(fogColor, rgb, f);
            }
            finalColor = vec4(rgb, flags.y > 0.5 ? 1.0 : albedo.a);
        }
        """;

    /// <summary>The shadow pass: depth alone, from positions alone.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;

        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The body is empty because depth is the whole result: the rasteriser takes it from
    /// gl_Position, and no colour output is declared. It reads no inputs, so it links with
    /// DepthVertex and SkinnedDepthVertex alike. With no texture lookup and no discard, a caster
    /// blocks the sun over its full triangles, even where its texture is transparent. A cut-out
    /// shadow would need texture coordinates passed on by the vertex stage as well as a test here.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    /// <summary>
    /// Passes on nothing but the clip position, because SkyFragment works out its colour from the
    /// pixel's place in the viewport. The geometry therefore decides only which pixels are painted
    /// and at what depth; moving its corners uncovers or covers sky without shifting the gradient.
    /// Whatever is drawn with it has to cover the whole viewport through mvp, or the pixels left
    /// out keep what was there before.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;

        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unprojects the pixel at the near and far planes and subtracts, so the eye's position drops
    /// out and only the view direction is left. Each point is divided by its own w before that, as
    /// perspective requires. In an 800 by 600 viewport at the origin, (400, 300) maps to ndc (0,
    /// 0). The value e is the sine of the elevation: ground colour is full from e = -1/6, nearly 10
    /// degrees down, and the fog band ends at 0.12, about 7 degrees up. Both branches give
    /// horizonColor at e = 0, so no seam shows, and pow never gets a negative base.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec4 viewport;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec4 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec4 farPoint = invViewProj * vec4(ndc, 1.0, 1.0);
            vec4 nearPoint = invViewProj * vec4(ndc, -1.0, 1.0);
            vec3 dir = normalize(farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w);
            float e = dir.y;
            vec3 c = e >= 0.0
                ? mix(horizonColor, topColor, pow(e, 0.6))
                : mix(horizonColor, groundColor, clamp(-e * 6.0, 0.0, 1.0));
            // With fog on, whatever lies below the horizon is infinitely far, so all fog; above it a band fades
            // into the sky, and the far city melts into both.
            if (fogColor.w > 0.5) c = e < 0.0 ? fogColor.rgb : mix(fogColor.rgb, c, smoothstep(0.0, 0.12, e));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// There is no model matrix or uvScale here, so positions and texture coordinates must arrive
    /// final. fragPosition is passed on unmirrored, unlike the lit stages' GL-space one, so the
    /// viewPosition given to EffectFragment has to be in the same unmirrored world space or its fog
    /// distance is wrong. For a vertex at z = 10 and an eye at z = 12 on the same line the distance
    /// is 2; with the eye mirrored to -12 it would come out as 22.
    /// </summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        // Effect geometry arrives in world space; the Z mirror into GL space is folded into this matrix.
        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Effects take no lighting, only texture, vertex colour and fog. The fog curves repeat
    /// LitFragment's and must change together with them, or effects and the surfaces beside them
    /// would fade at different rates. At density 0.01 and distance 200, mode 2 keeps exp(-2), about
    /// 0.14, and mode 3 exp(-4), about 0.02. Fading glow through alpha works only with a blend that
    /// scales the source by its alpha: 0.8 at f = 0.25 becomes 0.2, colour untouched. The discard
    /// comes after fog, so glow that fog has swallowed is dropped too and writes no depth.
    /// </summary>
    public const string EffectFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec3 viewPosition;
        // As the lit program's: x start, y end, z density, w mode (0 none).
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        uniform float additive;

        out vec4 finalColor;

        void main()
        {
            vec4 c = fragColor * texture(texture0, fragTexCoord);
            if (fogParams.w > 0.5)
            {
                float d = length(fragPosition - viewPosition);
                float f;
                if (fogParams.w < 1.5) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogParams.w < 2.5) f = exp(-fogParams.z * d);
                else { float k = fogParams.z * d; f = exp(-k * k); }
                // Glow adds light, so fog hides it by taking light away rather than by tinting it.
                if (additive > 0.5) c.a *= f;
                else c.rgb = mix(fogColor, c.rgb, f);
            }
            if (c.a < 0.002) discard;
            finalColor = c;
        }
        """;
}

namespace Skyreach.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the 3-D view. Input names are the ones raylib binds to its attribute slots.</summary>
internal static class Shaders
{
    public const string LitVertex = """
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

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Bones a skinned mesh may use: each is three rows of its GL-space matrix in the bone palette.</summary>
    public const int MaxBones = 32;

    /// <summary>
    /// The lit program's vertex stage for skinned meshes: each vertex is moved by two bone matrices (world, GL
    /// space) blended by weight, then seen through the camera. Pairs with <see cref="LitFragment"/>.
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

    /// <summary>Depth only: the depth buffer is all a shadow map keeps.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        // x start, y end, z density, w mode: 0 none, 1 linear, 2 exponential, 3 exponential squared.
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        // x: lit, y: opaque, z: the model matrix mirrors (its visible faces are GL back faces).
        uniform vec3 flags;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = colDiffuse * fragColor * texture(texture0, fragTexCoord);
            vec3 rgb = albedo.rgb;
            if (flags.x > 0.5)
            {
                vec3 n = normalize(fragNormal);
                bool front = gl_FrontFacing != (flags.z > 0.5);
                if (!front) n = -n;
                float diffuse = max(dot(n, -sunDirection), 0.0);
                // A little more light from the sky than from the ground keeps unlit sides readable.
                float sky = 0.8 + 0.2 * n.y;
                rgb = albedo.rgb * (ambient * sky + sunColor * diffuse);
            }
            rgb += emission * texture(texture1, fragTexCoord).rgb;
            if (fogParams.w > 0.5)
            {
                float d = length(fragPosition - viewPosition);
                float f;
                if (fogParams.w < 1.5) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogParams.w < 2.5) f = exp(-fogParams.z * d);
                else { float k = fogParams.z * d; f = exp(-k * k); }
                rgb = mix(fogColor, rgb, f);
            }
            finalColor = vec4(rgb, flags.y > 0.5 ? 1.0 : albedo.a);
        }
        """;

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

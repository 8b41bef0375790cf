using Raylib_cs;

namespace Skyreach.Desktop.Rendering;

public sealed unsafe partial class Renderer
{
    /// <summary>
    /// One vertex stage's builds of the lit program: without the shadow code (shadows off, off-screen views), with it,
    /// and with it and the softer filter of high quality. Static meshes and skinned ones each have a set, so both take
    /// the same shadows from the same uniforms.
    /// </summary>
    private sealed class LitBuilds : IDisposable
    {
        public readonly Shader plain, shadowed, soft;
        public readonly LitLocations plainLoc, shadowedLoc, softLoc;

        public LitBuilds(string vertex, string what)
        {
            plain = Raylib.LoadShaderFromMemory(vertex, Shaders.LitFragment);
            shadowed = Load(vertex, Shaders.ShadowsDefine);
            soft = Load(vertex, Shaders.SoftShadowsDefine);
            // A driver that cannot gather reads texels one by one, and high quality goes without the wider filter.
            if (!Compiled(shadowed) || !Compiled(soft))
            {
                Raylib.UnloadShader(shadowed);
                Raylib.UnloadShader(soft);
                shadowed = Load(vertex, Shaders.NoGatherDefine);
                soft = Load(vertex, Shaders.NoGatherDefine);
            }
            if (!Compiled(plain) || !Compiled(shadowed) || !Compiled(soft))
                throw new InvalidOperationException($"the {what} shaders did not compile (is OpenGL 3.3 available?)");
            plainLoc = new LitLocations(plain);
            shadowedLoc = new LitLocations(shadowed);
            softLoc = new LitLocations(soft);
            BindSamplers(plain, plainLoc);
            BindSamplers(shadowed, shadowedLoc);
            BindSamplers(soft, softLoc);
        }

        private static Shader Load(string vertex, string define) =>
            Raylib.LoadShaderFromMemory(Shaders.WithDefine(vertex, define), Shaders.WithDefine(Shaders.LitFragment, define));

        private static void BindSamplers(Shader program, LitLocations at)
        {
            Rlgl.EnableShader(program.Id);
            int slot0 = 0, slot1 = 1, slotShadow = ShadowSlot, slotNormal = NormalSlot;
            Rlgl.SetUniform(at.texture0, &slot0, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(at.texture1, &slot1, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(at.texture2, &slotNormal, (int)ShaderUniformDataType.Int, 1);
            if (at.shadowMap >= 0) Rlgl.SetUniform(at.shadowMap, &slotShadow, (int)ShaderUniformDataType.Int, 1);
            Rlgl.DisableShader();
        }

        public void Dispose()
        {
            Raylib.UnloadShader(plain);
            Raylib.UnloadShader(shadowed);
            Raylib.UnloadShader(soft);
        }
    }
}

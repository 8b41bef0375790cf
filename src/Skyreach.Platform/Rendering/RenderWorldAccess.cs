using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

public static class RenderWorldAccess
{
    /// <summary>The render world of an engine, made on first use.</summary>
    public static RenderWorld Rendering(this EngineLoop engine) => engine.Service<RenderWorld>();
}

namespace Skyreach.Platform.Rendering;

/// <summary>A camera's off-screen target (the minimap's view, for instance).</summary>
public sealed class RenderTexture(int width, int height)
{
    public int width { get; } = width;
    public int height { get; } = height;
}

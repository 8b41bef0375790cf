using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.UI;

/// <summary>Shows what a camera drew into its target texture (a map's view, for instance), stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? texture;
}

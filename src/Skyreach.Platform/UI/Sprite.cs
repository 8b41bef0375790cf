using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.UI;

/// <summary>An image for widgets, made in code.</summary>
public sealed class Sprite(Texture2D texture, string name = "")
{
    public Texture2D texture { get; } = texture;
    public string name { get; } = name;

    /// <summary>Edge widths in pixels kept unscaled when the sprite is stretched (left, top, right, bottom).</summary>
    public System.Numerics.Vector4 border { get; init; }
}

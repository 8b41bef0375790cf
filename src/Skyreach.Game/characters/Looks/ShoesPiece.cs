using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

public sealed record ShoesPiece(ShoeStyle Style, Color Color, Color Sole);

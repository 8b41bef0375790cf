using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

public sealed record GlassesPiece(GlassesStyle Style, Color Frame, Color Lens);

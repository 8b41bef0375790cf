using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>Trousers, shorts or a skirt, with an optional belt.</summary>
public sealed record LegwearPiece(LegwearStyle Style, Color Color, Color? Belt = null);

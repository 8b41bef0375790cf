using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>Trousers, shorts or a skirt, with an optional belt.</summary>
public readonly record struct LegwearPiece(LegwearStyle Style, Color Color, Color? Belt = null);

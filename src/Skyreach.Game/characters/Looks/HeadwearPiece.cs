using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>A hat or mask: its main colour and a trim (a visor and band, or a mask's lenses).</summary>
public readonly record struct HeadwearPiece(HeadwearStyle Style, Color Color, Color Trim);

using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>
/// The top: its cut and colour, a trim (neck band, cuffs, a suit's second tone), an optional tie and a chest mark in
/// its own colour.
/// </summary>
public readonly record struct ShirtPiece(ShirtStyle Style, Color Color, Color Trim, Color? Tie = null,
    ChestMark Mark = ChestMark.None, Color MarkColor = default);

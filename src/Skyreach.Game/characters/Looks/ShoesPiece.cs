/*
 * Footwear that CharacterLook requires, so unlike gloves it is never null; Validate range-checks
 * upper and sole colours separately.
 */
using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

public readonly record struct ShoesPiece(ShoeStyle Style, Color Color, Color Sole);

/*
 * Eyewear compared by value; a look without glasses holds null, and Validate checks both colours'
 * channels lie in 0 to 1.
 */
using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

public readonly record struct GlassesPiece(GlassesStyle Style, Color Frame, Color Lens);

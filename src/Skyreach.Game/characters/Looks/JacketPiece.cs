using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>A jacket over the shirt, worn open (the shirt shows down the front) or done up to the collar bone.</summary>
public readonly record struct JacketPiece(JacketStyle Style, Color Color, bool Open = true);

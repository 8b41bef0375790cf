using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>Gloves over the hands; gauntlets reach up the forearm with a flared cuff.</summary>
public readonly record struct GlovesPiece(Color Color, bool Gauntlets = false);

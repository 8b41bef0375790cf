using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>Hair on the head and face, in one colour.</summary>
public readonly record struct HairPiece(HairStyle Style, Color Color, FacialHair Face = FacialHair.None)
{
    public static readonly HairPiece Bald = new(HairStyle.None, new Color(0.2f, 0.15f, 0.1f));
}

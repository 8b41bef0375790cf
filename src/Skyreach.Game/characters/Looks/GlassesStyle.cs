/*
 * Has no empty member, since a bare face is a null GlassesPiece; civilians draw Frames, thugs and
 * officers Shades.
 */
namespace Skyreach.Characters;

public enum GlassesStyle { Frames, Shades }

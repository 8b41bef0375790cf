/*
 * Facial hair a HairPiece carries, sharing its one colour; None is the default.
 */
namespace Skyreach.Characters;

public enum FacialHair { None, Moustache, Beard }

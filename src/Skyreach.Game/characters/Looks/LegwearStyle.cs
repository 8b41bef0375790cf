namespace Skyreach.Characters;

/// <summary>Trouser legs to the shoe, shorts to above the knee, a skirt to the knee, or a suit's close-fitting legs.</summary>
public enum LegwearStyle { Trousers, Jeans, Shorts, Skirt, Suit }

namespace Skyreach.Characters;

/// <summary>What sits on the head: <see cref="Cowl"/> is a mask over all but the mouth and chin.</summary>
public enum HeadwearStyle { Cap, BackwardsCap, PeakedCap, Beanie, Bandana, Cowl }

namespace Skyreach.Characters;

/// <summary>A mark on the chest: an officer's badge on the left, or a hero's emblem in the middle.</summary>
public enum ChestMark { None, Badge, Emblem }

namespace Skyreach.Characters;

/// <summary>Trainers with a thick sole, low shoes, ankle boots, or boots to the calf.</summary>
public enum ShoeStyle { Trainers, Shoes, Boots, HighBoots }

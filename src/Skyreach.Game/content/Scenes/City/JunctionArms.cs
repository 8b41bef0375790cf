namespace Skyreach.Content.Scenes.City;

/// <summary>Which ways a junction's roads lead: north is +Z, east is +X.</summary>
[Flags]
public enum JunctionArms
{
    None = 0,
    North = 1,
    East = 2,
    South = 4,
    West = 8,
}

namespace Skyreach.Content.Scenes.City;

/// <summary>A side of a block: north is +Z, east is +X.</summary>
public enum BlockSide
{
    North,
    East,
    South,
    West,
}

namespace Skyreach.Content.City;

/// <summary>The layers city objects go on, kept here until the game's layer table exists.</summary>
public static class CityLayers
{
    public const int Buildings = 8;
    public const int Ground = 9;
}

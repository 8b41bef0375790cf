using Skyreach.Platform.Core;

namespace Skyreach.Content.City;

/// <summary>The layers city objects go on, from the engine's one layer table.</summary>
public static class CityLayers
{
    public const int Buildings = Layers.Buildings;
    public const int Ground = Layers.Ground;
}

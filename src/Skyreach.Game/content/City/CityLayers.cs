using Skyreach.Platform.Core;

namespace Skyreach.Content.City;

/// <summary>The layers city objects go on, from the engine's one layer table.</summary>
public static class CityLayers
{
    public const int Buildings = Layers.Buildings;
    public const int Ground = Layers.Ground;

    /// <summary>
    /// The layer of every building's collider object (walls, roofs, parapets, rooftop plant). Grappling and
    /// climbing will want their own layers here; this is the one place that picks it.
    /// </summary>
    public const int BuildingCollider = Layers.Buildings;
}

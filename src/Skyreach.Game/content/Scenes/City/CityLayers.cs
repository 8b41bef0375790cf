using Skyreach.Platform.Core;

namespace Skyreach.Content.Scenes.City;

/// <summary>The layers city objects go on, from the engine's one layer table.</summary>
public static class CityLayers
{
    public const int Buildings = Layers.Buildings;
    public const int Ground = Layers.Ground;

    /// <summary>
    /// The layer of every building's collider object (walls, roofs, parapets, rooftop plant): "Impact", so every
    /// building is climbable and a rope pull onto one hands over to crawling. The rendered meshes stay on
    /// <see cref="Buildings"/>; queries that mean solid buildings use <see cref="BuildingColliderMask"/>.
    /// </summary>
    public const int BuildingCollider = Layers.Impact;

    /// <summary>The mask of the building colliders, e.g. for the camera's line of sight.</summary>
    public const int BuildingColliderMask = 1 << BuildingCollider;
}

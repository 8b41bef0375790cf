using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Templates;

/// <summary>
/// A parked car: one of the civilian car models standing with its engine off, whose health burns, explodes and
/// leaves a burnt wreck as every car's does.
/// </summary>
public static class ParkedCarTemplate
{
    public const string Tag = CarTemplates.Tag;

    /// <summary>A parked car at position, facing yaw degrees; the model (unless given) and paint are drawn from the engine's random source.</summary>
    public static GameObject Create(string name, Vector3 position, float yaw, CarModelDefinition? model = null)
    {
        var models = CarModelDefinition.Civilian;
        model ??= models[Rng.Range(0, models.Count)];
        return CarTemplates.Spawn(model, name, position, yaw, VehicleStatus.EmptyOff);
    }
}

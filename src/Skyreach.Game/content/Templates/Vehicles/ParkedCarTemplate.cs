using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Content.Templates;

/// <summary>
/// A parked car: one of the civilian car models standing with its engine off, whose health burns, explodes and
/// leaves a burnt wreck as every car's does.
/// </summary>
public static class ParkedCarTemplate
{
    /// <summary>A parked car at position, facing yaw degrees; its model and paint are drawn from the engine's random source.</summary>
    public static GameObject Create(string name, Vector3 position, float yaw, ParkedCarDefinition? definition = null)
    {
        // The standard one was checked when it was made.
        definition?.Validate();
        var d = definition ?? ParkedCarDefinition.Standard;
        var model = d.Models[Rng.Range(0, d.Models.Count)];
        var go = CarTemplates.Spawn(model, name, position, yaw, VehicleStatus.EmptyOff);
        go.tag = d.Tag;
        if (go.GetComponent<VehicleHealthManager>() is { } health) health.maxHealth = d.MaxHealth;
        Check(go).ThrowIfAny();
        return go;
    }

    /// <summary>What a built car lacks: body, collider, driving model, an autopilot that leaves it parked, and health with its fire, blast, sound and burnt look.</summary>
    public static ContentCheck Check(GameObject car)
    {
        var c = new ContentCheck($"The parked car '{car.name}'");
        c.Component<Rigidbody>(car, "the car");
        c.Component<BoxCollider>(car, "the car");
        c.Component<VehicleControl>(car, "the car");
        if (c.Component<AIVehicle>(car, "the car") is { } ai)
            c.That(ai.vehicleStatus == VehicleStatus.EmptyOff, $"the car's driver is {ai.vehicleStatus}, not EmptyOff");
        if (c.Component<VehicleHealthManager>(car, "the car") is { } health)
        {
            c.Present("the car's fire", health.fireEffect).Present("the car's explosion", health.explosionEffect)
                .Present("the car's explosion sound", health.explosionSound).NotEmpty("the car's body parts", health.bodyParts)
                .Present("the car's burnt material", health.destroyedMaterial);
            foreach (var part in health.bodyParts) c.Present("a body part of the car", part);
        }
        return c;
    }
}

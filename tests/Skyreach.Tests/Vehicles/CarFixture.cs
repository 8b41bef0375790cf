using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Scenes.City;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>
/// A headless engine over a flat street 1 km square (tagged "street", as the city's roads are), with cars made from
/// the game's car models. At the default frame time of 0.02 s every frame is exactly one physics step.
/// </summary>
internal sealed class CarFixture : IDisposable
{
    public const float Step = 0.02f;

    /// <summary>
    /// The saloon tuned as a new driving model is: 120 of torque, 150 boosting, brakes of 8000, 25° of lock,
    /// springs 25000 and dampers 1500 over 0.2 m of travel.
    /// </summary>
    public static readonly CarModelDefinition Defaults = CarModelDefinition.Saloon with
    {
        Name = "DefaultSaloon",
        CarPower = 120f,
        ShiftPower = 150f,
        BrakePower = 8000f,
        MaxSteerAngle = 25f,
        Springs = 25000f,
        Dampers = 1500f,
        Travel = 0.2f,
    };

    public CarFixture(int seed = 7, float frameTime = Step)
    {
        Host = new HeadlessHost(seed: seed, frameTime: frameTime);
        Ground = new GameObject("Ground") { tag = CityBuilder.StreetTag, layer = Layers.Ground };
        Ground.transform.position = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().size = new Vector3(1000f, 1f, 1000f);
    }

    public HeadlessHost Host { get; }
    public GameObject Ground { get; }

    /// <summary>A car standing on the ground at position, facing yaw.</summary>
    public VehicleControl Car(VehicleStatus status = VehicleStatus.Player, Vector3 position = default, float yaw = 0f,
        CarModelDefinition? model = null) =>
        CarTemplates.Spawn(model ?? Defaults, "Car", position, yaw, status).GetComponent<VehicleControl>()!;

    /// <summary>A car that has stood a second on the ground, so its springs have settled.</summary>
    public VehicleControl SettledCar(VehicleStatus status = VehicleStatus.Player, Vector3 position = default, CarModelDefinition? model = null)
    {
        var car = Car(status, position, 0f, model);
        Host.StepSeconds(1f);
        return car;
    }

    public static Rigidbody Body(VehicleControl car) => car.GetComponent<Rigidbody>()!;

    public static AIVehicle Driver(VehicleControl car) => car.GetComponent<AIVehicle>()!;

    /// <summary>Sets the car rolling along its heading (backward for a negative speed) at a speed in speed units.</summary>
    public static void Roll(VehicleControl car, float speedUnits) =>
        Body(car).velocity = car.transform.forward * (speedUnits / VehicleControl.SpeedUnits);

    public void Hold(KeyCode key) => Host.Press(key);
    public void Let(KeyCode key) => Host.Release(key);

    public void Dispose() => Host.Dispose();
}

using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Scenes.City;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>
/// A headless engine over a flat street 1.6 km square (tagged "street", as the city's roads are) with motorbikes made
/// from the game's template. At the default frame time of 0.02 s every frame is one physics step.
/// </summary>
internal sealed class BikeFixture : IDisposable
{
    public const float Step = 0.02f;

    public BikeFixture(int seed = 7, float frameTime = Step)
    {
        Host = new HeadlessHost(seed: seed, frameTime: frameTime);
        Ground = new GameObject("Ground") { tag = CityBuilder.StreetTag, layer = Layers.Ground };
        Ground.transform.position = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().size = new Vector3(1600f, 1f, 1600f);
    }

    public HeadlessHost Host { get; }
    public GameObject Ground { get; }

    public static BikeDefinition Standard => BikeDefinition.Standard;

    public BikeControl Bike(VehicleStatus status = VehicleStatus.Player, Vector3 position = default, float yaw = 0f) =>
        BikeTemplate.Spawn("Bike", position, yaw, status).GetComponent<BikeControl>()!;

    /// <summary>A bike that has stood a second on the ground, so its springs have settled.</summary>
    public BikeControl SettledBike(VehicleStatus status = VehicleStatus.Player, Vector3 position = default, float yaw = 0f)
    {
        var bike = Bike(status, position, yaw);
        Host.StepSeconds(1f);
        return bike;
    }

    public static Rigidbody Body(BikeControl bike) => bike.GetComponent<Rigidbody>()!;

    public static AIVehicle Driver(BikeControl bike) => bike.GetComponent<AIVehicle>()!;

    /// <summary>Metres per second along the bike's heading.</summary>
    public static float Forward(BikeControl bike) => Vector3.Dot(Body(bike).velocity, bike.transform.forward);

    public void Dispose() => Host.Dispose();
}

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

public class WaterTests
{
    /// <summary>A scene of a road and a block 20 m ahead of a car: water (solid or a volume) or a plain wall.</summary>
    private static HeadlessHost Pond(string tag, bool trigger, Action built)
    {
        var settings = new BuildSettings().Add(0, "Pond", _ =>
        {
            built();
            var ground = new GameObject("Ground") { tag = CityBuilder.StreetTag };
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 200f);
            var block = new GameObject("Block") { tag = tag };
            block.transform.position = new Vector3(0f, 1f, 25f);
            var box = block.AddComponent<BoxCollider>();
            box.size = new Vector3(20f, 2f, 4f);
            box.isTrigger = trigger;
            CarTemplates.Spawn(CarModelDefinition.Hatchback, "Car", Vector3.Zero, 0f, VehicleStatus.Player);
        });
        var host = new HeadlessHost(settings, seed: 3, frameTime: 1f / 60f);
        host.LoadScene("Pond");
        return host;
    }

    [Theory]
    [InlineData("Water", false, true)]
    [InlineData("Water", true, true)]
    [InlineData("Untagged", false, false)]
    public void Driving_into_water_loads_the_level_again(string tag, bool trigger, bool reloads)
    {
        var builds = 0;
        using var host = Pond(tag, trigger, () => builds++);
        var car = GameObject.Find("Car")!.GetComponent<VehicleControl>()!;
        host.Press(KeyCode.W);
        // 20 m from a standing start is well within 5 s; a wall stops the car with a crash instead.
        var crashed = false;
        var reloaded = host.Until(() =>
        {
            crashed |= car.IsAlive() && car.carSounds.crash!.isPlaying;
            return builds == 2;
        }, 300);
        Assert.Equal(reloads, reloaded);
        // Only a solid block is struck.
        Assert.Equal(!trigger, crashed);
        if (!reloads) Assert.InRange(car.transform.position.Z, 15f, 23.5f);
        else Assert.NotSame(car.gameObject, GameObject.Find("Car"));
    }
}

using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>A headless engine over flat ground 400 m square, with helicopters made from the game's template.</summary>
internal sealed class HelicopterFixture : IDisposable
{
    public HelicopterFixture(float frameTime = 0.02f, int seed = 5)
    {
        Host = new HeadlessHost(seed: seed, frameTime: frameTime);
        var ground = new GameObject("Ground") { layer = Layers.Ground };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
    }

    public HeadlessHost Host { get; }

    public GameObject Heli(Vector3 position = default, float yaw = 0f, HelicopterDefinition? d = null) =>
        HelicopterTemplate.Spawn("Helicopter", position, yaw, d);

    public static HeliControls Controls(GameObject heli) => heli.GetComponent<HeliControls>()!;
    public static Movement Move(GameObject heli) => heli.GetComponent<Movement>()!;
    public static Rotator Rotors(GameObject heli) => heli.GetComponent<Rotator>()!;
    public static Rigidbody Body(GameObject heli) => heli.GetComponent<Rigidbody>()!;

    /// <summary>Engine on until the rotors pass the lift-off speed, and a little more.</summary>
    public void SpinUp(GameObject heli)
    {
        Controls(heli).engineEnabled = true;
        Assert.True(Host.Until(() => Move(heli).Flying, 400), "the rotors never passed the lift-off speed");
    }

    /// <summary>Climbs at full input for a while, then lets go and waits for the climb to ease off.</summary>
    public void Climb(float seconds)
    {
        Host.SetAxis(HeliControls.UpDownAxis, 1f);
        Host.StepSeconds(seconds);
        Host.SetAxis(HeliControls.UpDownAxis, 0f);
    }

    public void Dispose() => Host.Dispose();
}

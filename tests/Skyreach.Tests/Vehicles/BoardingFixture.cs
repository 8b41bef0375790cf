using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Scenes.City;
using Skyreach.Content.Templates;
using Skyreach.Frame;
using Skyreach.Hero;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.Storage;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>
/// A small play scene for getting in and out: a flat street, the main camera with the on-foot and the chase camera,
/// the population controller holding both, a control holder, the HUD, the hero from the template and a parked car.
/// Every frame is one physics step (0.02 s).
/// </summary>
internal sealed class BoardingFixture : IDisposable
{
    public const float Step = 0.02f;

    public BoardingFixture(int seed = 3, Vector3? carAt = null, float carYaw = 0f, VehicleStatus carStatus = VehicleStatus.EmptyOff,
        bool heroBesideDoor = true, ControlMode mode = ControlMode.simple)
    {
        Host = new HeadlessHost(seed: seed, frameTime: Step);
        var ground = new GameObject("Ground") { tag = CityBuilder.StreetTag, layer = Layers.Ground };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
        PreferenceStore.Attach(Host.Engine, PreferenceStore.OpenInMemory());
        new GameObject("Prefs").AddComponent<PrefsManager>();
        UiFactory.EventSystem();

        Control = new GameObject("GameControl").AddComponent<GameControl>();
        Control.controlMode = mode;
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 3f, -8f);
        PlayerCamera = camera.AddComponent<PlayerCamera>();
        Chase = camera.AddComponent<VehicleCamera>();
        Chase.enabled = false;
        Hud = HudBuilder.Build();
        Control.getInVehicle = HudBuilder.Prompt(Hud);
        Population = new GameObject("Population").AddComponent<AIContoller>();
        Population.playerCamera = PlayerCamera;
        Population.vehicleCamera = Chase;
        Population.player = camera;
        Population.showStatus = false;

        Car = CarTemplates.Spawn(CarModelDefinition.Saloon, "Car", carAt ?? Vector3.Zero, carYaw, carStatus);
        Record = Car.GetComponent<CarComponents>()!;
        var start = heroBesideDoor ? Record.handleTrigger!.position + Car.transform.TransformDirection(new Vector3(-0.3f, 0f, 0.4f))
            : new Vector3(20f, 0f, 0f);
        Hero = HeroTemplate.Create(start with { Y = 0.02f }, carYaw);
        PlayerCamera.target = Hero.transform;
        Drive = Hero.GetComponent<DriveVehicle>()!;
        Animator = Hero.GetComponent<Animator>()!;
        Host.StepSeconds(0.5f);
    }

    public HeadlessHost Host { get; }
    public GameControl Control { get; }
    public PlayerCamera PlayerCamera { get; }
    public VehicleCamera Chase { get; }
    public GameplayUIHandler Hud { get; }
    public AIContoller Population { get; }
    public GameObject Car { get; }
    public CarComponents Record { get; }
    public GameObject Hero { get; }
    public DriveVehicle Drive { get; }
    public Animator Animator { get; }

    public AIVehicle Autopilot => Car.GetComponent<AIVehicle>()!;
    public float CarStatus => Animator.GetFloat("CarStatus");
    public bool HeroOnSeat => Hero.transform.parent == Record.sitPoint;

    /// <summary>Taps the interaction button: a press one frame, let go the next.</summary>
    public void Interact() => Host.Tap(DriveVehicle.InteractionButton);

    /// <summary>Taps until the sequence reaches the step, at most the given seconds.</summary>
    public bool Until(Func<bool> condition, float seconds) => Host.Until(condition, (int)MathF.Ceiling(seconds / Step));

    /// <summary>Boards the car from beside the door and waits until the hero sits at the wheel.</summary>
    public void BoardAndSit()
    {
        Interact();
        Assert.True(Until(() => Drive.playerCarStatus == PlayerCarStatus.Sit, 8f), "The hero never reached the seat.");
        // The seated state plays through once before leaving is taken.
        Host.StepSeconds(1.1f);
    }

    public void Dispose() => Host.Dispose();
}

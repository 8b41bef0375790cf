using Skyreach.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>
/// The bench's W A S D either drive its car (the view follows it once it moves) or fly the free camera; Tab swaps
/// them. While the camera flies, the car runs on with nobody at the wheel.
/// </summary>
public sealed class SandboxViews : Behaviour
{
    public FlyCamera? fly;
    public CarChaseView? chase;
    public AIVehicle? car;
    public KeyCode swap = KeyCode.Tab;

    public bool Driving { get; private set; } = true;

    public override void Start() => Apply();

    public override void Update()
    {
        if (!Input.GetKeyDown(swap)) return;
        Driving = !Driving;
        Apply();
    }

    private void Apply()
    {
        if (fly.IsAlive()) fly.enabled = !Driving;
        if (chase.IsAlive()) chase.enabled = Driving;
        if (car.IsAlive()) car.vehicleStatus = Driving ? VehicleStatus.Player : VehicleStatus.EmptyOn;
    }
}

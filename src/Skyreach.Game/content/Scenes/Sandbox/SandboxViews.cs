using Skyreach.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Vehicles;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>
/// The bench's W A S D either drive one of its vehicles (the view follows it once it moves) or fly the free camera;
/// Tab swaps them. 1, 2 and 3 hand the keys to the car, the motorbike or the helicopter (whose engine runs while it
/// has them; Space and Left Control climb and descend). A vehicle left runs on with nobody at the controls.
/// </summary>
public sealed class SandboxViews : Behaviour
{
    public FlyCamera? fly;
    public CarChaseView? chase;
    public AIVehicle? car;
    public AIVehicle? bike;
    public HeliControls? heli;
    public KeyCode swap = KeyCode.Tab;

    /// <summary>How far behind and above the chase view follows the helicopter, which is larger than the rest.</summary>
    public float heliDistance = 16f, heliHeight = 6f;

    public bool Driving { get; private set; } = true;

    /// <summary>0 the car, 1 the motorbike, 2 the helicopter.</summary>
    public int Vehicle { get; private set; }

    private float carDistance, carHeight;

    public override void Start()
    {
        if (chase.IsAlive()) (carDistance, carHeight) = (chase.distance, chase.height);
        Apply();
    }

    public override void Update()
    {
        var was = (Driving, Vehicle);
        if (Input.GetKeyDown(swap)) Driving = !Driving;
        if (Input.GetKeyDown(KeyCode.Alpha1)) (Vehicle, Driving) = (0, true);
        if (Input.GetKeyDown(KeyCode.Alpha2) && bike.IsAlive()) (Vehicle, Driving) = (1, true);
        if (Input.GetKeyDown(KeyCode.Alpha3) && heli.IsAlive()) (Vehicle, Driving) = (2, true);
        if (was != (Driving, Vehicle)) Apply();
    }

    private void Apply()
    {
        if (fly.IsAlive()) fly.enabled = !Driving;
        Ride(car, Driving && Vehicle == 0);
        Ride(bike, Driving && Vehicle == 1);
        if (heli.IsAlive()) heli.engineEnabled = Driving && Vehicle == 2;
        if (!chase.IsAlive()) return;
        chase.enabled = false;
        var target = Vehicle switch { 1 => bike?.transform, 2 => heli?.transform, _ => car?.transform };
        chase.target = target;
        (chase.distance, chase.height) = Vehicle == 2 ? (heliDistance, heliHeight) : (carDistance, carHeight);
        chase.enabled = Driving;
    }

    private static void Ride(AIVehicle? vehicle, bool ridden)
    {
        if (vehicle.IsAlive()) vehicle.vehicleStatus = ridden ? VehicleStatus.Player : VehicleStatus.EmptyOn;
    }
}

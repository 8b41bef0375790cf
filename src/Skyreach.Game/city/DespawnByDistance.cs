using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Combat;
using Skyreach.Vehicles;

namespace Skyreach.City;

/// <summary>
/// Removes a spawned car or person once it is farther than <see cref="clearDistance"/> from the viewpoint, giving its
/// place back to the civilian or police counter it was counted in. Someone seated in a vehicle goes with it.
/// </summary>
public sealed class DespawnByDistance : Behaviour, IReusable
{
    /// <summary>Metres from the viewpoint beyond which the object goes.</summary>
    public float clearDistance = 100f;
    public GameObject? myRoot;
    public MeshRenderer? myBody;
    public bool human;
    public bool vehicle;
    public bool cop;
    public bool civilian;

    private AIContoller? controller;

    public override void Update()
    {
        // A driver at the wheel is the vehicle's to let go, with the vehicle.
        if (transform.parent is not null) return;
        if (!controller.IsAlive() && (controller = AIContoller.manager) is null) return;
        var viewpoint = controller.player;
        if (!viewpoint.IsAlive()) return;
        if (Vector3.DistanceSquared(transform.position, viewpoint.transform.position) <= clearDistance * clearDistance) return;

        // One made from the pool (passers-by, traffic, police) rests for the next while it is whole; anything else is removed.
        if (Whole()) ObjectPool.Current.Release(gameObject);
        else Destroy(gameObject);
        CountOut();
        if (vehicle) CountOutDriver();
    }

    /// <summary>
    /// Whether the object can come back as new: a living person, or a car still under the autopilot with its driver
    /// alive in the seat. A car the hero has had, a hit made give up or whose driver got out is not.
    /// </summary>
    private bool Whole()
    {
        if (GetComponent<NPCHealthManager>() is { isAlive: false }) return false;
        if (!vehicle) return true;
        if (GetComponent<VehicleHealthManager>() is { isAlive: false }) return false;
        if (GetComponent<AIVehicle>() is not { vehicleStatus: VehicleStatus.AI }) return false;
        if (GetComponent<CarComponents>() is not { } car) return GetComponent<BikeComponents>() is null;
        return car.driving && car.driver.IsAlive() && car.driver.transform.IsChildOf(transform) &&
               car.driver.GetComponent<NPCHealthManager>() is not { isAlive: false } &&
               car.driver.GetComponent<DriveVehicle>() is { Seated: true };
    }

    // Counted out as it went; counted in again by whoever hands it out.
    void IReusable.OnReuse() => enabled = true;

    /// <summary>Gives the object's place back once: the object is gone at the end of this frame.</summary>
    private void CountOut()
    {
        enabled = false;
        controller ??= AIContoller.manager;
        if (!cop)
        {
            if (controller is null) return;
            if (human) controller.currentHumans--;
            if (vehicle) controller.currentVehicles--;
            return;
        }
        if (WantedLevelManager.Instance is not { } wanted) return;
        if (human) wanted.currentNumberOfCopNpcsInScene--;
        if (vehicle) wanted.currentNumberOfCopVehiclesInScene--;
    }

    private void CountOutDriver()
    {
        var driver = GetComponent<CarComponents>()?.driver ?? GetComponent<BikeComponents>()?.driver;
        // A dead driver was counted out as he died, and his component stopped then.
        if (driver.IsAlive() && driver.GetComponent<DespawnByDistance>() is { enabled: true } seated) seated.CountOut();
    }
}

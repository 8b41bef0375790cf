using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.City;

/// <summary>
/// Removes a spawned car or person once it is farther than <see cref="clearDistance"/> from the viewpoint, giving its
/// place back to the civilian or police counter it was counted in. Someone seated in a vehicle goes with it.
/// </summary>
public sealed class DespawnByDistance : Behaviour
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

        Destroy(gameObject);
        CountOut();
        if (vehicle) CountOutDriver();
    }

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

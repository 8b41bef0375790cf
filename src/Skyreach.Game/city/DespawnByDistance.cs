using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.City;

/// <summary>
/// Removes a spawned car or person once it is farther than <see cref="clearDistance"/> from the viewpoint, giving its
/// place back to the civilian or police counter it was counted in.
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
        if (!controller.IsAlive() && (controller = AIContoller.manager) is null) return;
        var viewpoint = controller.player;
        if (!viewpoint.IsAlive()) return;
        if (Vector3.DistanceSquared(transform.position, viewpoint.transform.position) <= clearDistance * clearDistance) return;

        Destroy(gameObject);
        // Counted out once: the object is gone at the end of this frame.
        enabled = false;
        if (!cop)
        {
            if (human) controller.currentHumans--;
            if (vehicle) controller.currentVehicles--;
            return;
        }
        if (WantedLevelManager.Instance is not { } wanted) return;
        if (human) wanted.currentNumberOfCopNpcsInScene--;
        if (vehicle) wanted.currentNumberOfCopVehiclesInScene--;
    }
}

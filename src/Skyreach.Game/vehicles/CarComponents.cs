using System.Text.Json;
using Skyreach.City;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Vehicles;

/// <summary>
/// What boarding needs of a car (and of the helicopter): where a driver stands to open the door, the door's hinge, the
/// seat, the laser's origin while the hero drives, who drives, and the camera views. It also pulls a computer driver
/// out once the hero has taken his seat from him.
/// </summary>
public sealed class CarComponents : Behaviour, IDumpState, IReusable
{
    /// <summary>Beside the door: where a boarding character stands, and returns to on leaving.</summary>
    public Transform? handleTrigger;
    /// <summary>The door's hinge, swung about its local vertical axis.</summary>
    public Transform? door;
    /// <summary>The seat; a seated character is its child.</summary>
    public Transform? sitPoint;
    /// <summary>Where the hero's eye laser starts while he drives.</summary>
    public Transform? laser_pos;
    /// <summary>The computer-driven character at the wheel, or none.</summary>
    public GameObject? driver;
    /// <summary>Carried in the scene; nothing reads them.</summary>
    public List<AudioClip> deathSoundClips = new();
    /// <summary>A computer driver drives; cleared once the hero has the seat or a hit has made the driver give up.</summary>
    public bool driving = true;
    public CameraViewSetting cameraViewSetting = new();

    private AIVehicle? m_AIVehicle;

    public override void Awake() => m_AIVehicle = GetComponent<AIVehicle>();

    // Only a car with its driver still seated is let go for reuse; he sits down again as he starts.
    void IReusable.OnReuse() => driving = true;

    public override void Update()
    {
        // The hero took the seat while the autopilot still drove: the driver climbs out and fights.
        if (driver is null || driving || m_AIVehicle is not { vehicleStatus: VehicleStatus.AI }) return;
        DriveVehicle.ForceOut(driver);
        driver = null;
    }

    public void WriteDump(Utf8JsonWriter writer)
    {
        if (driver.IsAlive()) writer.WriteString("driver", driver.GetPath());
        else writer.WriteNull("driver");
    }
}

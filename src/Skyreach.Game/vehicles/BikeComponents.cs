using System.Text.Json;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Vehicles;

/// <summary>
/// What boarding needs of a motorbike: where a rider stands to get on, the saddle, the laser's origin while the hero
/// rides, who rides, and the camera views. It pulls a computer rider off once the hero has taken the saddle.
/// </summary>
public sealed class BikeComponents : Behaviour, IDumpState
{
    /// <summary>Beside the bike: where a rider stands to get on, and returns to on getting off.</summary>
    public Transform? handleTrigger;
    /// <summary>The saddle; a rider is its child.</summary>
    public Transform? sitPoint;
    public Transform? laser_pos;
    /// <summary>The computer-driven rider, or none.</summary>
    public GameObject? driver;
    /// <summary>Carried in the scene; nothing reads them.</summary>
    public List<AudioClip> deathSoundClips = new();
    /// <summary>A computer rider rides; cleared once the hero has the saddle or a hit has made the rider give up.</summary>
    public bool driving = true;
    public CameraViewSetting cameraViewSetting = new();

    public override void Update()
    {
        // A bike has no autopilot status of its own to read: the rider's kind tells.
        if (driver is null || driving) return;
        var rider = driver.GetComponent<DriveVehicle>();
        if (rider is not null && rider.agentType == AgentType.Player) return;
        DriveVehicle.ForceOut(driver);
        driver = null;
    }

    public void WriteDump(Utf8JsonWriter writer)
    {
        if (driver.IsAlive()) writer.WriteString("driver", driver.GetPath());
        else writer.WriteNull("driver");
    }
}

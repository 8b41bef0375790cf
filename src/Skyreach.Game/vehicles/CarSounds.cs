using Skyreach.Platform.Audio;

namespace Skyreach.Vehicles;

/// <summary>A car's sound sources.</summary>
[Serializable]
public sealed class CarSounds
{
    /// <summary>The engine loop; its pitch follows the revs.</summary>
    public AudioSource? IdleEngine;
    public AudioSource? crash;
    /// <summary>Handed to the autopilot at creation.</summary>
    public AudioSource? horn;
    /// <summary>The boost's hiss, faded in and out with it.</summary>
    public AudioSource? nitro;
    public AudioSource? closeDoor;
    public AudioSource? openDoor;
}

using Skyreach.Platform.Audio;

namespace Skyreach.Vehicles;

/// <summary>A motorbike's engine, crash, horn and boost sounds.</summary>
[Serializable]
public sealed class BikeSounds
{
    /// <summary>A loop whose pitch follows the revs.</summary>
    public AudioSource? engine;
    public AudioSource? crash;
    public AudioSource? horn;
    public AudioSource? nitro;
}

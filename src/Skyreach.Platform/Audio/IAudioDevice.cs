using System.Numerics;

namespace Skyreach.Platform.Audio;

/// <summary>Where the mix goes. The headless device plays nothing; play heads are kept by the engine either way.</summary>
public interface IAudioDevice : IDisposable
{
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);

    /// <summary>Whether the device still uses a voice after Stop (playing out its end); such voices are not reused.</summary>
    bool Retains(AudioVoice voice) => false;

    /// <summary>Once a frame with every playing voice, their gain and pan already worked out, and the listener's pose.</summary>
    void Update(IReadOnlyList<AudioVoice> voices, Vector3 listenerPosition, Quaternion listenerRotation);
}

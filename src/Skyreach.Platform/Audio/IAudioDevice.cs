using System.Numerics;

namespace Skyreach.Platform.Audio;

/// <summary>Where the mix goes. The headless device plays nothing; play heads are kept by the engine either way.</summary>
public interface IAudioDevice : IDisposable
{
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);

    /// <summary>Once a frame with every playing voice and the listener's pose.</summary>
    void Update(IReadOnlyList<AudioVoice> voices, Vector3 listenerPosition, Quaternion listenerRotation);
}

public sealed class HeadlessAudioDevice : IAudioDevice
{
    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Update(IReadOnlyList<AudioVoice> voices, Vector3 listenerPosition, Quaternion listenerRotation) { }
    public void Dispose() { }
}

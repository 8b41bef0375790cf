using System.Numerics;

namespace Skyreach.Platform.Audio;

/// <summary>Plays nothing: tests and servers rely on the engine's play heads alone.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Update(IReadOnlyList<AudioVoice> voices, Vector3 listenerPosition, Quaternion listenerRotation) { }
    public void Dispose() { }
}

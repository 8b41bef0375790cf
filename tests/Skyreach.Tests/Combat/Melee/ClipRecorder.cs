using System.Numerics;
using Skyreach.Platform.Audio;

namespace Skyreach.Tests.Combat.Melee;

/// <summary>An audio device that notes every clip a source starts, in order.</summary>
internal sealed class ClipRecorder : IAudioDevice
{
    public List<AudioClip> Started { get; } = new();

    public void Start(AudioVoice voice) => Started.Add(voice.clip);
    public void Stop(AudioVoice voice) { }
    public void Update(IReadOnlyList<AudioVoice> voices, Vector3 listenerPosition, Quaternion listenerRotation) { }
    public void Dispose() { }
}

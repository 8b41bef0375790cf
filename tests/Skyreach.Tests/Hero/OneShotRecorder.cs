using System.Numerics;
using Skyreach.Platform.Audio;

namespace Skyreach.Tests.Hero;

/// <summary>An audio device that only notes which clips were started as one-shots, in order.</summary>
internal sealed class OneShotRecorder : IAudioDevice
{
    public List<AudioClip> Played { get; } = new();

    public void Start(AudioVoice voice)
    {
        if (voice.oneShot) Played.Add(voice.clip);
    }

    public void Stop(AudioVoice voice) { }
    public void Update(IReadOnlyList<AudioVoice> voices, Vector3 listenerPosition, Quaternion listenerRotation) { }
    public void Dispose() { }
}

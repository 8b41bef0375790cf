using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Audio;

/// <summary>Keeps every playing voice's play head and hands the mix to the device once a frame.</summary>
public sealed class AudioSystem : IFrameSystem
{
    /// <summary>Voices made with the system: a city's engines, skids, steps and shots at once never reach them.</summary>
    private const int VoiceRoom = 256;

    private readonly List<AudioVoice> voices = new(VoiceRoom);
    private readonly List<AudioListener> listeners = new();

    public AudioSystem()
    {
        // Made up front: the first time more sound at once than ever before would otherwise make a voice mid-game.
        for (var i = 0; i < VoiceRoom; i++) pool.Push(new AudioVoice());
    }

    public IAudioDevice Device { get; set; } = new HeadlessAudioDevice();
    public float MasterVolume { get; set; } = 1f;
    public IReadOnlyList<AudioVoice> Voices => voices;

    internal void AddListener(AudioListener l) => listeners.Add(l);
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // Voices are reused so that footsteps and gunshots allocate nothing.
    private readonly Stack<AudioVoice> pool = new(VoiceRoom);
    // Ended voices whose last samples the device still plays out; pooled once it lets them go.
    private readonly List<AudioVoice> retained = new(VoiceRoom);

    internal AudioVoice Rent(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (!pool.TryPop(out var v)) return new AudioVoice(source, clip, volumeScale, oneShot);
        v.Reset(source, clip, volumeScale, oneShot);
        return v;
    }

    internal void StartVoice(AudioVoice v)
    {
        voices.Add(v);
        Device.Start(v);
    }

    internal void StopVoice(AudioVoice v)
    {
        if (!voices.Remove(v)) return;
        Device.Stop(v);
        v.source.oneShots.Remove(v);
        if (v.source.main == v) v.source.main = null;
        if (Device.Retains(v)) retained.Add(v);
        else pool.Push(v);
    }

    void IFrameSystem.OnLateFrame(float dt)
    {
        // Sound runs on real time: a paused game (time scale 0) keeps its music.
        var step = EngineLoop.Require().TimeState.unscaledDeltaTime;
        var listener = listeners.Count > 0 ? listeners[0].transform : null;
        var listenerPosition = listener?.position ?? Vector3.Zero;
        var listenerRotation = listener?.rotation ?? Quaternion.Identity;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            // Gain first: a voice that ends this frame still hands the device what it sounded like.
            v.source.Spatialise(v, listenerPosition, listenerRotation, MasterVolume);
            if (v.paused) continue;
            v.time += step * MathF.Max(0f, v.source.pitch);
            var len = v.clip.length;
            if (v.time < len) continue;
            if (!v.oneShot && v.source.loop && len > 0f) v.time %= len;
            else StopVoice(v);
        }
        Device.Update(voices, listenerPosition, listenerRotation);
        for (var i = retained.Count - 1; i >= 0; i--)
        {
            var v = retained[i];
            if (Device.Retains(v)) continue;
            retained[i] = retained[^1];
            retained.RemoveAt(retained.Count - 1);
            pool.Push(v);
        }
    }
}

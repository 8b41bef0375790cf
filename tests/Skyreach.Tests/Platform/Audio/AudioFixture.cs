using System.Numerics;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Audio;

/// <summary>A headless engine with a listener at the origin facing +Z; frames last 1/64 s so play heads add up exactly.</summary>
internal sealed class AudioFixture : IDisposable
{
    public const float Frame = 1f / 64f;

    public AudioFixture(IAudioDevice? device = null)
    {
        Host = new HeadlessHost(seed: 7, frameTime: Frame);
        if (device is not null) Audio.Device = device;
        Listener = new GameObject("Ears").AddComponent<AudioListener>();
    }

    public HeadlessHost Host { get; }
    public AudioListener Listener { get; }
    public AudioSystem Audio => Host.Engine.Service<AudioSystem>();

    /// <summary>A clip of silence this long at 22050 Hz (the engine only needs its length).</summary>
    public static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 22050)], 22050);

    /// <summary>A sine clip, loopable when seconds × hz is whole.</summary>
    public static AudioClip Sine(float hz, float seconds, int rate, float amplitude = 0.5f)
    {
        var s = new float[(int)(seconds * rate)];
        for (var i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return new AudioClip("sine", s, rate);
    }

    public AudioSource Source(AudioClip clip, Vector3 position = default, float spatialBlend = 0f, bool play = true)
    {
        var go = new GameObject("Speaker");
        go.transform.position = position;
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = play;
        s.spatialBlend = spatialBlend;
        s.minDistance = 1f;
        s.maxDistance = 100f;
        go.SetActive(true);
        return s;
    }

    public AudioVoice VoiceOf(AudioSource s) => Audio.Voices.Single(v => v.source == s && !v.oneShot);

    public void Dispose() => Host.Dispose();
}

namespace Skyreach.Platform.Audio;

/// <summary>One sound being played: a source's clip or one of its one-shots, with its play head in seconds.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        this.source = source;
        this.clip = clip;
        this.volumeScale = volumeScale;
        this.oneShot = oneShot;
    }

    public AudioSource source { get; }
    public AudioClip clip { get; }
    public float volumeScale { get; }
    public bool oneShot { get; }
    public float time { get; internal set; }
    public bool paused { get; internal set; }

    /// <summary>A slot the audio device may keep its own handle in.</summary>
    public object? deviceData { get; set; }
}

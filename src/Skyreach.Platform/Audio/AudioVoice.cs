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

    /// <summary>Play head in seconds of clip time; it advances by real frame time × pitch.</summary>
    public float time { get; internal set; }

    public bool paused { get; internal set; }

    /// <summary>Loudness of this frame: volume × scale × master × distance term; 0 when muted.</summary>
    public float gain { get; internal set; }

    /// <summary>−1 left … 1 right, as heard by the listener this frame.</summary>
    public float pan { get; internal set; }

    /// <summary>A slot the audio device may keep its own handle in.</summary>
    public object? deviceData { get; set; }
}

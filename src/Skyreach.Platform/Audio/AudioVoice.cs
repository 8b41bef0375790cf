namespace Skyreach.Platform.Audio;

/// <summary>One sound being played: a source's clip or one of its one-shots, with its play head in seconds.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot) =>
        Reset(source, clip, volumeScale, oneShot);

    /// <summary>A spare for the pool, given its sound when rented.</summary>
    internal AudioVoice() { }

    /// <summary>Readies a pooled voice for a new sound.</summary>
    internal void Reset(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        this.source = source;
        this.clip = clip;
        this.volumeScale = volumeScale;
        this.oneShot = oneShot;
        time = 0f;
        paused = false;
        gain = 0f;
        pan = 0f;
        deviceData = null;
    }

    public AudioSource source { get; private set; } = null!;
    public AudioClip clip { get; private set; } = null!;
    public float volumeScale { get; private set; }
    public bool oneShot { get; private set; }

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

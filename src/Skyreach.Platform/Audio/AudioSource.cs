using Skyreach.Platform.Core;

namespace Skyreach.Platform.Audio;

/// <summary>Plays clips from its object's position. Disabling it stops what it plays.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;

    /// <summary>0 plays flat (2-D), 1 fully positioned in the world.</summary>
    public float spatialBlend;

    public float minDistance = 1f;
    public float maxDistance = 500f;
    public float dopplerLevel = 1f;

    internal AudioVoice? main;
    internal readonly List<AudioVoice> oneShots = new();

    private AudioSystem System => engine.Service<AudioSystem>();

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    public bool isPlaying => main is { paused: false };

    /// <summary>Play head of the main clip in seconds.</summary>
    public float time
    {
        get => main?.time ?? 0f;
        set { if (main is not null && clip is not null) main.time = Math.Clamp(value, 0f, clip.length); }
    }

    public void Play()
    {
        if (!isActiveAndEnabled || clip is null) return;
        if (main is not null) System.StopVoice(main);
        main = new AudioVoice(this, clip, 1f, false);
        System.StartVoice(main);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled || oneShot is null) return;
        var v = new AudioVoice(this, oneShot, volumeScale, true);
        oneShots.Add(v);
        System.StartVoice(v);
    }

    public void Stop()
    {
        if (main is null) return;
        System.StopVoice(main);
        main = null;
    }

    public void Pause()
    {
        if (main is not null) main.paused = true;
    }

    public void UnPause()
    {
        if (main is not null) main.paused = false;
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public override void OnDisable()
    {
        Stop();
        foreach (var v in oneShots.ToArray()) System.StopVoice(v);
        oneShots.Clear();
    }
}

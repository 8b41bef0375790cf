using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Audio;

/// <summary>Plays clips from its object's position. Disabling it stops what it plays.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 2 plays an octave up in half the time. Below 0 counts as 0.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Silences the source; its voices keep running so they are in step when unmuted.</summary>
    public bool mute;

    public bool playOnAwake = true;

    /// <summary>0 plays flat (2-D), 1 fully positioned in the world.</summary>
    public float spatialBlend;

    /// <summary>Metres: full volume within, falling to silence at <see cref="maxDistance"/>.</summary>
    public float minDistance = 1f;

    public float maxDistance = 500f;
    public float dopplerLevel = 1f;

    internal AudioVoice? main;
    // Room for a few at once from the start: a source's first one-shot comes mid-game.
    internal readonly List<AudioVoice> oneShots = new(4);

    private AudioSystem System => engine.Service<AudioSystem>();

    /// <summary>True while the main clip plays (one-shots do not count); false while paused.</summary>
    public bool isPlaying => main is { paused: false };

    /// <summary>Play head of the main clip in seconds of clip time.</summary>
    public float time
    {
        get => main?.time ?? 0f;
        set { if (main is not null) main.time = Math.Clamp(value, 0f, main.clip.length); }
    }

    /// <summary>Plays the clip from the start, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled || clip is null) return;
        if (main is not null) System.StopVoice(main);
        main = System.Rent(this, clip, 1f, false);
        System.StartVoice(main);
    }

    /// <summary>Plays a clip once on its own voice, over whatever else the source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled || oneShot is null) return;
        var v = System.Rent(this, oneShot, volumeScale, true);
        oneShots.Add(v);
        System.StartVoice(v);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        if (main is not null) System.StopVoice(main);
        main = null;
        StopOneShots();
    }

    /// <summary>Holds every voice of the source where it is.</summary>
    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    public override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public override void OnDisable() => Stop();

    private void StopOneShots()
    {
        // StopVoice takes the voice out of the list, so walk it from the end.
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (i >= oneShots.Count) continue;
            System.StopVoice(oneShots[i]);
        }
        oneShots.Clear();
    }

    private void SetPaused(bool paused)
    {
        if (main is not null) main.paused = paused;
        foreach (var v in oneShots) v.paused = paused;
    }

    /// <summary>Works out the voice's gain and pan for this frame as heard from the listener's pose.</summary>
    internal void Spatialise(AudioVoice voice, Vector3 listenerPosition, Quaternion listenerRotation, float master)
    {
        var gain = mute ? 0f : Math.Clamp(volume, 0f, 1f) * MathF.Max(0f, voice.volumeScale) * master;
        var pan = 0f;
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend > 0f && gain > 0f)
        {
            var offset = transform.position - listenerPosition;
            var rolloff = AudioSpatial.Rolloff(offset.Length(), minDistance, maxDistance);
            gain *= 1f - blend + blend * rolloff;
            pan = blend * AudioSpatial.Pan(offset, listenerRotation);
        }
        voice.gain = gain;
        voice.pan = pan;
    }
}

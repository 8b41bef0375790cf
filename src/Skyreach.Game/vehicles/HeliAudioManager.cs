using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;

namespace Skyreach.Vehicles;

/// <summary>Bends the helicopter's engine loop: a higher pitch while it moves, a lower one idling, lowest with the engine off.</summary>
public sealed class HeliAudioManager : Behaviour
{
    /// <summary>Idling with the engine on.</summary>
    public float onPitch;
    public float movingPitch;
    public float offPitch;

    /// <summary>Seconds to reach the moving pitch; settling back to idle or off takes two and a half times as long.</summary>
    public float pitchSmoothness;

    public AudioClip? audioClip;

    private float pitchVel;
    private float finalPitch;
    private AudioSource? audioSource;

    internal float FinalPitch => finalPitch;

    public override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioClip is null || audioSource is null) return;
        audioSource.clip = audioClip;
        audioSource.loop = true;
        audioSource.pitch = finalPitch;
        audioSource.Play();
    }

    /// <summary>One frame of the pitch easing toward what the engine and the motion call for.</summary>
    public void SetPitch(bool isEnable, bool isMoving)
    {
        float target, time;
        if (isEnable && isMoving)
        {
            target = movingPitch;
            time = pitchSmoothness;
        }
        else
        {
            target = isEnable ? onPitch : offPitch;
            time = pitchSmoothness * 2.5f;
        }
        finalPitch = Mathf.SmoothDamp(finalPitch, target, ref pitchVel, time);
        if (audioSource is not null) audioSource.pitch = finalPitch;
    }
}

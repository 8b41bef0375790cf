using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;

namespace Skyreach.Hero;

/// <summary>
/// Runs the wind around the hero while it moves fast: on the rope, gliding once the controller is in the glide pose,
/// or sprinting on the ground. Reads the controller only.
/// </summary>
public sealed class PlayerEffects : Behaviour
{
    private static readonly int GrappleId = Animator.StringToHash("grapple");
    private static readonly int IsGlidingId = Animator.StringToHash("isGliding");
    private static readonly int IsSprintingId = Animator.StringToHash("isSprinting");
    private static readonly int OnGroundId = Animator.StringToHash("OnGround");

    public ParticleSystem? fastRunWindEffect;

    /// <summary>A looping wind sound started and stopped with the effect; none is silent.</summary>
    public AudioSource? windSound;

    internal Animator? animator;

    public override void Start() => animator = GetComponent<Animator>();

    /// <summary>Whether the wind shows with the controller as it is now.</summary>
    public bool WindWanted()
    {
        if (animator is null) return false;
        return animator.GetBool(GrappleId)
               || (animator.GetBool(IsGlidingId) && animator.GetCurrentAnimatorStateInfo(0).IsName(GlidingSystem.GlideState))
               || (animator.GetBool(IsSprintingId) && animator.GetBool(OnGroundId));
    }

    public override void Update()
    {
        var wanted = WindWanted();
        if (fastRunWindEffect.IsAlive())
        {
            // Play restarts the effect, so only on a change.
            if (wanted && !fastRunWindEffect!.isEmitting) fastRunWindEffect.Play();
            else if (!wanted && fastRunWindEffect!.isEmitting) fastRunWindEffect.Stop();
        }
        if (windSound.IsAlive())
        {
            if (wanted && !windSound!.isPlaying) windSound.Play();
            else if (!wanted && windSound!.isPlaying) windSound.Stop();
        }
    }
}

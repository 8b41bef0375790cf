using System.Numerics;
using Skyreach.Combat;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Hero;

/// <summary>
/// Sets the controller's two weapon layers so the upper body holds and aims the current weapon: layer 1 whenever a
/// weapon is held, layer 2 for rifles and while reloading. Weights switch in one frame.
/// </summary>
public sealed class IK : Behaviour
{
    public const int HoldLayer = 1;
    public const int TwoHandLayer = 2;

    private static readonly int IsHoldingWeaponId = Animator.StringToHash("isHoldingWeapon");
    private static readonly int IsReloadingId = Animator.StringToHash("isReloading");
    private static readonly int AimPitchId = Animator.StringToHash("AimPitch");

    /// <summary>Height of the shoulders above the feet, where the aim's pitch is measured from.</summary>
    public const float ShoulderHeight = 1.45f;

    /// <summary>Degrees per second the hero turns to where the camera looks while he stands with a gun.</summary>
    public const float AimTurnSpeed = 720f;

    internal Animator? animator;
    internal WeaponManager? weaponManager;
    private ThirdPersonUserControl? user;
    private Camera? cam;

    /// <summary>Where the upper body aims: a gun aimed at the hero hands over its aim point here.</summary>
    public Transform? lookAtTransform;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        weaponManager = GetComponent<WeaponManager>();
        user = GetComponent<ThirdPersonUserControl>();
    }

    /// <summary>Degrees below level from the shoulders to the gun's aim point (the crosshair's, or the hero for an armed person).</summary>
    private float AimPitch()
    {
        var aim = weaponManager?.currentGun?.aimCorrector;
        if (aim is null || !aim.IsAlive()) return 0f;
        var to = aim.position - (transform.position + Vector3.UnitY * ShoulderHeight);
        var level = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        return level < 1e-3f ? 0f : MathF.Atan2(-to.Y, level) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The hero standing with a gun faces where the camera (and so the crosshair) points, as he does while the laser
    /// fires; walking, the motor steers him and each shot turns him to its target.
    /// </summary>
    public override void LateUpdate()
    {
        if (user is null || !user.enabled || animator is null || !animator.GetBool(IsHoldingWeaponId)) return;
        if (MathF.Abs(user.h) > 0.1f || MathF.Abs(user.v) > 0.1f) return;
        float heading;
        if (weaponManager?.currentGun?.aimCorrector is { } aim && aim.IsAlive())
        {
            // The point the crosshair rests on, which the shots fly to.
            var to = aim.position - transform.position;
            if (to.X * to.X + to.Z * to.Z < 1e-4f) return;
            heading = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        }
        else
        {
            if (!cam.IsAlive()) cam = Camera.main;
            if (cam is null) return;
            heading = cam.transform.eulerAngles.Y;
        }
        transform.rotation = Rot.RotateTowards(transform.rotation, Rot.Euler(0f, heading, 0f), AimTurnSpeed * Time.deltaTime);
    }

    public override void Update()
    {
        if (animator is null) return;
        if (animator.GetBool(IsHoldingWeaponId))
        {
            animator.SetLayerWeight(HoldLayer, 1f);
            var twoHands = animator.GetBool(IsReloadingId) || weaponManager?.currentGunType == GunType.Rifle;
            animator.SetLayerWeight(TwoHandLayer, twoHands ? 1f : 0f);
            animator.SetFloat(AimPitchId, AimPitch());
        }
        else
        {
            animator.SetLayerWeight(HoldLayer, 0f);
            animator.SetLayerWeight(TwoHandLayer, 0f);
        }
    }
}

using Skyreach.Combat;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;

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

    internal Animator? animator;
    internal WeaponManager? weaponManager;

    /// <summary>Where the upper body aims: a gun aimed at the hero hands over its aim point here.</summary>
    public Transform? lookAtTransform;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        weaponManager = GetComponent<WeaponManager>();
    }

    public override void Update()
    {
        if (animator is null) return;
        if (animator.GetBool(IsHoldingWeaponId))
        {
            animator.SetLayerWeight(HoldLayer, 1f);
            var twoHands = animator.GetBool(IsReloadingId) || weaponManager?.currentGunType == GunType.Rifle;
            animator.SetLayerWeight(TwoHandLayer, twoHands ? 1f : 0f);
        }
        else
        {
            animator.SetLayerWeight(HoldLayer, 0f);
            animator.SetLayerWeight(TwoHandLayer, 0f);
        }
    }
}

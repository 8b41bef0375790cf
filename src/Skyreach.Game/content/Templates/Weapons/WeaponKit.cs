using System.Numerics;
using Skyreach.Characters;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Templates;

/// <summary>
/// Fits a character with its weapons: bare hands and the three guns under the rig's weapon holder, an aim point, the
/// weapon manager, and for the hero the pick-up component.
/// </summary>
public static class WeaponKit
{
    public const string AimPointName = "AimPoint";

    /// <summary>The hero's aim point: straight ahead at chest height, far enough that bullets converge on it.</summary>
    public static readonly Vector3 HeroAimPoint = new(0f, 1.4f, 30f);

    public const float SwitchRate = 0.3f;
    public const int HeroCarryLimit = 3;
    public const float PickupReach = 0.5f;
    public static readonly Vector3 PickupReachOffset = new(0f, 0.5f, 0f);

    /// <summary>Works on a live character or on a template; the rig must already be built.</summary>
    public static WeaponManager Fit(GameObject character, GunRole role)
    {
        var holder = character.GetComponent<HumanoidRig>()?.WeaponHolder ??
            throw new InvalidOperationException($"'{character.name}' has no built rig with a weapon holder.");
        var t = WeaponTemplates.Current;

        var aim = new GameObject(AimPointName, character.transform) { layer = character.layer };
        aim.transform.localPosition = HeroAimPoint;

        new GameObject(WeaponManager.BareHandsName, holder).layer = holder.gameObject.layer;
        foreach (var model in GunModels.All) GunModels.AddGun(holder, model, role, aim.transform, t);

        var manager = character.AddComponent<WeaponManager>();
        manager.weaponHolder = holder;
        manager.switchRate = SwitchRate;
        if (role == GunRole.Hero)
        {
            // The hero starts with the pistol; others are picked up or bought.
            manager.startWeaponIndices = [1];
            // The hero shoots where the camera looks.
            aim.AddComponent<ScreenCentreAim>().carrier = character.transform;
            var pick = character.AddComponent<EquippingAndUnequipping>();
            pick.autoEquip = true;
            pick.maxEquippedWeapon = HeroCarryLimit;
            pick.detectionRadius = PickupReach;
            pick.detectionOffset = PickupReachOffset;
            pick.detectableLayers = 1 << Layers.Pickups;
            pick.unequipableWeapons = [.. t.Pickups];
        }
        return manager;
    }
}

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

    /// <summary>Works on a live character or on a template; the rig must already be built.</summary>
    public static WeaponManager Fit(GameObject character, GunRole role, WeaponKitDefinition kit)
    {
        var holder = character.GetComponent<HumanoidRig>()?.WeaponHolder ??
            throw new InvalidOperationException($"'{character.name}' has no built rig with a weapon holder.");
        var t = WeaponTemplates.Current;

        var aim = new GameObject(AimPointName, character.transform) { layer = character.layer };
        aim.transform.localPosition = kit.AimPoint;

        new GameObject(WeaponManager.BareHandsName, holder).layer = holder.gameObject.layer;
        foreach (var model in GunModels.All) GunModels.AddGun(holder, model, role, aim.transform, t);

        var manager = character.AddComponent<WeaponManager>();
        manager.weaponHolder = holder;
        manager.switchRate = kit.SwitchRate;
        if (role == GunRole.Hero)
        {
            manager.startWeaponIndices = [.. kit.StartWeapons];
            // The hero shoots where the camera looks.
            aim.AddComponent<ScreenCentreAim>().carrier = character.transform;
            var pick = character.AddComponent<EquippingAndUnequipping>();
            pick.autoEquip = true;
            pick.maxEquippedWeapon = kit.CarryLimit;
            pick.detectionRadius = kit.PickupReach;
            pick.detectionOffset = kit.PickupReachOffset;
            pick.detectableLayers = 1 << Layers.Pickups;
            pick.unequipableWeapons = [.. t.Pickups];
        }
        return manager;
    }
}

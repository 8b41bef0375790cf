using System.Numerics;
using Skyreach.Frame;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Combat;

/// <summary>
/// The hero's pick-ups: guns and cash lying within reach, dropping a carried gun as a pickup when he carries too
/// many, and guns handed over by the gun shop.
/// </summary>
public sealed class EquippingAndUnequipping : Behaviour
{
    public const string CashTag = "CashPickup";
    public const int CashMin = 100;
    public const int CashMaxExclusive = 300;

    public bool equip;
    public bool autoEquip;
    public bool canEquip;
    public bool canUnequip = true;
    public int maxEquippedWeapon;
    public List<GameObject> unequipableWeapons = new();
    public bool equipableFound;
    public float detectionRadius;
    public Vector3 detectionOffset;
    public int detectableLayers;
    public WeaponManager? weaponManager;

    private readonly Collider[] found = new Collider[16];
    private GameObject? droppedPickup;

    // The gun he last put down is not his to take back until he has been this far from it: it lands a step ahead,
    // and walking on would otherwise pick it up and drop the next one, pushing guns along before him.
    public const float DropClearance = 2f;
    private GameObject? freshDrop;

    public override void Start()
    {
        canEquip = true;
        weaponManager = GetComponent<WeaponManager>();
    }

    public override void Update()
    {
        if (!canEquip)
        {
            equipableFound = false;
            return;
        }
        // Pickups are trigger volumes: the one query of the hero that asks for them (see HeroQueries).
        var count = Physics.OverlapSphereNonAlloc(transform.position + detectionOffset, detectionRadius, found, detectableLayers,
            QueryTriggerInteraction.Collide);
        if (freshDrop is not null && (!freshDrop.IsAlive() ||
                Vector3.DistanceSquared(freshDrop.transform.position, transform.position) > DropClearance * DropClearance))
            freshDrop = null;
        Collider? first = null;
        for (var i = 0; i < count && first is null; i++)
            if (freshDrop is null || found[i].gameObject != freshDrop) first = found[i];
        Array.Clear(found, 0, count);
        if (first is not null)
        {
            var go = first.gameObject;
            if (go.CompareTag(CashTag))
            {
                Destroy(go);
                AddCoins(Rng.Range(CashMin, CashMaxExclusive));
                return;
            }
            if (go.GetComponent<IdentifiableGun>() is { } pickup)
            {
                equipableFound = true;
                if (equip || autoEquip) EquipWeapon(go, pickup.weaponName);
                return;
            }
        }
        equipableFound = false;
    }

    public void EquipWeapon(GameObject equipable, string equipableName) => Equip(equipable, equipableName, true);

    /// <summary>The gun shop's hand-over: the shop's template keeps existing for later purchases.</summary>
    public void EquipWeapon_gunshop(GameObject equipable, string equipableName) => Equip(equipable, equipableName, false);

    private void Equip(GameObject equipable, string equipableName, bool removePickup)
    {
        if (!weaponManager.IsAlive()) return;
        if (maxEquippedWeapon < weaponManager.equippedWeapons.Count)
        {
            // Full hands: make room now; the pickup is taken on a later frame.
            UnEquipWeapon();
            return;
        }
        foreach (var weapon in weaponManager.totalWeapons)
        {
            if (!weapon.name.Contains(equipableName, StringComparison.Ordinal)) continue;
            Unequip(weapon, equipableName);
            UpdateStatusOfEquipped(weapon, equipable);
            weaponManager.equippedWeapons.Add(weapon);
            if (removePickup) Destroy(equipable);
        }
    }

    /// <summary>Drops the first carried gun.</summary>
    public void UnEquipWeapon()
    {
        if (!weaponManager.IsAlive()) return;
        foreach (var weapon in weaponManager.totalWeapons)
        {
            if (!weaponManager.equippedWeapons.Contains(weapon) || weapon.name == WeaponManager.BareHandsName) continue;
            Unequip(weapon, weapon.name);
            return;
        }
    }

    public void Unequip(GameObject toBeUnequipped, string weaponName)
    {
        if (!weaponManager.IsAlive() || !weaponManager.equippedWeapons.Contains(toBeUnequipped)) return;
        weaponManager.index = 0;
        weaponManager.Switch();
        weaponManager.equippedWeapons.Remove(toBeUnequipped);
        if (canUnequip) InstantiateWeapon(toBeUnequipped, weaponName);
    }

    public void InstantiateWeapon(GameObject weaponInList, string weaponName)
    {
        foreach (var template in unequipableWeapons)
        {
            if (!template.IsAlive() || template.GetComponent<IdentifiableGun>() is not { } id) continue;
            if (!weaponName.Contains(id.weaponName, StringComparison.Ordinal)) continue;
            droppedPickup = freshDrop = Instantiate(template, transform.position + transform.forward, Quaternion.Identity);
            UpdateStatusOfUnequipped(weaponInList);
        }
    }

    public void UpdateStatusOfEquipped(GameObject weaponInList, GameObject toBeEquipped)
    {
        if (weaponInList.GetComponent<Gun>() is not { } gun || toBeEquipped.GetComponent<IdentifiableGun>() is not { } id) return;
        gun.totalBullets = id.totalBullets;
        gun.bulletsInCurrentMag = id.bulletsInCurrentMag;
    }

    /// <summary>The pickup just dropped takes over the dropped gun's magazine and reserve.</summary>
    public void UpdateStatusOfUnequipped(GameObject toBeUnequipped)
    {
        if (toBeUnequipped.GetComponent<Gun>() is not { } gun || droppedPickup?.GetComponent<IdentifiableGun>() is not { } id) return;
        id.totalBullets = gun.totalBullets;
        id.bulletsInCurrentMag = gun.bulletsInCurrentMag;
    }

    private static void AddCoins(int amount)
    {
        var prefs = PrefsManager.Instance;
        var key = prefs.IsAlive() ? prefs.coinPrefName : SavedKeys.Coins;
        PrefsManager.AddClamped(key, amount);
    }
}

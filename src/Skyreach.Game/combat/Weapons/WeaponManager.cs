using System.Globalization;
using Skyreach.Hero;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;

namespace Skyreach.Combat;

/// <summary>
/// A character's weapons: the weapon holder's children, of which the carried ones are switched through, exactly one
/// shown. Puts the gun away while climbing, gliding, swinging or driving, and forgets guns that ran completely dry.
/// </summary>
public sealed class WeaponManager : Behaviour, IReusable
{
    public const string BareHandsName = "Empty";
    public const string FistLabel = "Fist";

    private static readonly int IsHoldingWeaponId = Animator.StringToHash("isHoldingWeapon");
    private static readonly int[] HolsterFlags =
    [
        Animator.StringToHash("isCrawling"), Animator.StringToHash("isGliding"), Animator.StringToHash("grapple"),
        Animator.StringToHash("DriveBike"), Animator.StringToHash("DriveCar"),
    ];

    public bool setectRandomWeaponOnStart;
    public float switchWeap;
    public Transform? weaponHolder;
    public List<GameObject> totalWeapons = new();
    public List<GameObject> equippedWeapons = new();
    public List<int> startWeaponIndices = new();
    public bool isHoldingWeapon;
    public GunType currentGunType;
    public int previousWeaponIndex;
    public bool canSwitch;
    public float switchRate;
    public float timeCounter;
    public int index;
    public Animator? animator;

    /// <summary>The gun in hand, or none with bare hands; set by <see cref="Switch"/>.</summary>
    public Gun? currentGun { get; private set; }

    private bool isHero;
    private GameObject? selectedObject;
    private Gun? selectedGun;

    // The label is written into a buffer of its own when what it shows changes: the count changes with every shot.
    private char[] label = new char[48];
    private int labelLength;
    private string? shownName;
    private int shownMag = int.MinValue, shownReserve = int.MinValue;

    // The name as the label spells it, worked out again only for another name.
    private string? spacedOf;
    private string spaced = "";

    // What the scene gave it, for a pooled carrier's next life.
    private int[] startIndicesGiven = [];
    private bool selectGiven;

    public override void Awake()
    {
        startIndicesGiven = [.. startWeaponIndices];
        selectGiven = setectRandomWeaponOnStart;
        // Room for a drawn start weapon: a pooled carrier drawn armed only in a later life grows nothing then.
        startWeaponIndices.EnsureCapacity(startIndicesGiven.Length + 1);
    }

    void IReusable.OnReuse()
    {
        totalWeapons.Clear();
        equippedWeapons.Clear();
        startWeaponIndices.Clear();
        startWeaponIndices.AddRange(startIndicesGiven);
        setectRandomWeaponOnStart = selectGiven;
        switchWeap = 0f;
        isHoldingWeapon = false;
        currentGunType = default;
        previousWeaponIndex = 0;
        canSwitch = false;
        timeCounter = 0f;
        index = 0;
        currentGun = null;
        selectedObject = null;
        selectedGun = null;
    }

    /// <summary>The hero's input router feeds the weapon-switch control here every frame.</summary>
    public void SetSwitchInput(float value) => switchWeap = value;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        isHero = GetComponent<ThirdPersonUserControl>() is not null;
        if (weaponHolder.IsAlive())
        {
            for (var i = 0; i < weaponHolder.childCount; i++)
            {
                var child = weaponHolder.GetChild(i).gameObject;
                child.SetActive(false);
                totalWeapons.Add(child);
                if (IsBareHands(child)) equippedWeapons.Add(child);
            }
        }
        equippedWeapons.EnsureCapacity(totalWeapons.Count);
        // Needs a gun besides the bare hands to choose from.
        if (setectRandomWeaponOnStart && totalWeapons.Count >= 2) startWeaponIndices.Add(Rng.Range(1, totalWeapons.Count));
        foreach (var i in startWeaponIndices)
        {
            var weapon = totalWeapons[i];
            if (!equippedWeapons.Contains(weapon)) equippedWeapons.Add(weapon);
        }
        Switch();
    }

    public override void Update()
    {
        UpdateGunDetailsUI();
        if (timeCounter < switchRate) timeCounter += Time.deltaTime;
        if (canSwitch && timeCounter >= switchRate) FinalizeSwitching();
        if (SelectedIsBareHands()) canSwitch = true;

        if (MustHolster())
        {
            if (index != 0)
            {
                previousWeaponIndex = index;
                index = 0;
                Switch();
            }
        }
        else if (previousWeaponIndex != 0)
        {
            index = previousWeaponIndex;
            previousWeaponIndex = 0;
            Switch();
        }
    }

    public void FinalizeSwitching()
    {
        if (switchWeap > 0f)
        {
            index = index >= equippedWeapons.Count - 1 ? 0 : index + 1;
            Switch();
        }
        else if (switchWeap < 0f)
        {
            index = index <= 0 ? equippedWeapons.Count - 1 : index - 1;
            Switch();
        }
    }

    /// <summary>Shows the carried weapon at <see cref="index"/>; guns with no bullets left at all are dropped from the list.</summary>
    public void Switch()
    {
        for (var i = equippedWeapons.Count - 1; i >= 0; i--)
        {
            var weapon = equippedWeapons[i];
            if (!weapon.IsAlive()) continue;
            weapon.SetActive(false);
            if (weapon.GetComponent<Gun>() is { bulletsInCurrentMag: 0, totalBullets: 0 })
            {
                equippedWeapons.RemoveAt(i);
                index = 0;
            }
        }
        currentGun = null;
        if (index < 0 || index >= equippedWeapons.Count) return;

        var selected = equippedWeapons[index];
        selected.SetActive(true);
        if (IsBareHands(selected))
        {
            isHoldingWeapon = false;
            if (isHero) WriteLabel(FistLabel);
        }
        else
        {
            isHoldingWeapon = true;
            var gun = selected.GetComponent<Gun>();
            currentGun = gun;
            if (gun is not null) currentGunType = gun.gunType;
            if (isHero) WriteLabel(Spaced(gun?.weaponName ?? selected.name));
        }
        if (animator.IsAlive()) animator.SetBool(IsHoldingWeaponId, isHoldingWeapon);
        timeCounter = 0f;
    }

    /// <summary>Puts the weapon away, remembering the slot for a scene hook to bring back.</summary>
    public void DisableAllWeapons()
    {
        previousWeaponIndex = index;
        index = 0;
        Switch();
    }

    /// <summary>Called by the end of the carrier's reload animation.</summary>
    public void Reload()
    {
        if (index < 0 || index >= equippedWeapons.Count) return;
        equippedWeapons[index].GetComponent<Gun>()?.Reload();
    }

    public void UpdateGunDetailsUI()
    {
        if (!isHero || index < 0 || index >= equippedWeapons.Count) return;
        var selected = equippedWeapons[index];
        if (!ReferenceEquals(selected, selectedObject))
        {
            selectedObject = selected;
            selectedGun = selected.GetComponent<Gun>();
        }
        if (IsBareHands(selected) || selectedGun is not { } gun)
        {
            WriteLabel(FistLabel);
            return;
        }
        if (gun.weaponName != shownName || gun.bulletsInCurrentMag != shownMag ||
            gun.totalBullets != shownReserve)
        {
            shownName = gun.weaponName;
            shownMag = gun.bulletsInCurrentMag;
            shownReserve = gun.totalBullets;
            ComposeLabel(Spaced(gun.weaponName), shownMag, shownReserve);
        }
        WriteLabel(label.AsSpan(0, labelLength));
    }

    /// <summary>"Pistol  7/105": the name, two spaces, the magazine and the reserve.</summary>
    private void ComposeLabel(string name, int mag, int reserve)
    {
        var room = name.Length + 2 + 2 * 11 + 1;
        if (label.Length < room) label = new char[room];
        var to = label.AsSpan();
        name.AsSpan().CopyTo(to);
        var n = name.Length;
        to[n++] = ' ';
        to[n++] = ' ';
        mag.TryFormat(to[n..], out var written, default, CultureInfo.InvariantCulture);
        n += written;
        to[n++] = '/';
        reserve.TryFormat(to[n..], out written, default, CultureInfo.InvariantCulture);
        labelLength = n + written;
    }

    private string Spaced(string name)
    {
        if (!ReferenceEquals(name, spacedOf))
        {
            spacedOf = name;
            spaced = WeaponLabel.Spaced(name);
        }
        return spaced;
    }

    internal static bool IsBareHands(GameObject weapon) => weapon.name.Contains(BareHandsName, StringComparison.Ordinal);

    private bool SelectedIsBareHands() =>
        index >= 0 && index < equippedWeapons.Count && IsBareHands(equippedWeapons[index]);

    private bool MustHolster()
    {
        if (!animator.IsAlive()) return false;
        foreach (var flag in HolsterFlags)
            if (animator.GetBool(flag)) return true;
        return false;
    }

    private static void WriteLabel(string label)
    {
        var text = GameplayUIHandler.Instance?.weaponNameText;
        if (text.IsAlive()) text.text = label;
    }

    private static void WriteLabel(ReadOnlySpan<char> label)
    {
        var text = GameplayUIHandler.Instance?.weaponNameText;
        if (text.IsAlive()) text.SetText(label);
    }
}

/*
 * Builds a small scene on a headless engine in which a carrier can draw and fire guns, and exposes
 * its parts to the tests. The constructor sets up services, HUD, bullet template, carrier and
 * guns, then the weapon manager, and runs one step so that the components start. Tests then pick a
 * slot with Select, drive time and input through Host, and read the results from Manager, Label,
 * Audio and LiveBullets. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Frame;
using Skyreach.Hero;
using Skyreach.Hud;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Storage;
using Skyreach.Platform.UI;
using Skyreach.Tests.Hero;

namespace Skyreach.Tests.Combat.Weapons;

/// <summary>
/// A carrier standing at the origin with the character animation controller and a weapon holder whose children are
/// the given names ("Empty" is bare hands, anything else a gun with a 12-round magazine and 24 in reserve that
/// fires on "Fire3"). No ground, no gravity on projectiles: a shot flies straight along +Z from 1.4 m up at 20 m/s.
/// The hero variant carries the user control and the "Player" tag and has a HUD label.
/// </summary>
internal sealed class WeaponFixture : IDisposable
{
    public const string FireButton = "Fire3";
    /// <summary>
    /// Follows from the layout below: the holder at (0, 1.4, 0.3) plus the shoot point 0.2 further
    /// on. Change them together.
    /// </summary>
    public static readonly Vector3 Muzzle = new(0f, 1.4f, 0.5f);

    public WeaponFixture(string[]? children = null, int[]? start = null, bool hero = true, int seed = 7,
        Action<WeaponFixture>? before = null)
    {
        Host = new HeadlessHost(seed: seed);
        Store = PreferenceStore.OpenInMemory();
        // Attached before PrefsManager is added, so whatever that component reads on waking comes
        // from the in-memory store.
        PreferenceStore.Attach(Host.Engine, Store);
        new GameObject("Prefs").AddComponent<PrefsManager>();
        Audio = new OneShotRecorder();
        // The recorder stands in for the sound device, which lets tests ask which clips were
        // played.
        Host.Engine.Service<AudioSystem>().Device = Audio;

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Label = new GameObject("WeaponName", canvas.transform).AddComponent<Text>();
        Label.text = "";
        new GameObject("HUD").AddComponent<GameplayUIHandler>().weaponNameText = Label;

        BulletTemplate = Host.Engine.CreateTemplate("TestBullet");
        var body = BulletTemplate.AddComponent<Rigidbody>();
        // Launch speed is the gun's bulletSpeed divided by this mass: 1 / 0.05 = 20 m/s.
        body.mass = 0.05f;
        body.useGravity = false;
        BulletTemplate.AddComponent<SphereCollider>().radius = 0.05f;
        BulletTemplate.AddComponent<Bullet>();

        Carrier = new GameObject(hero ? "Hero" : "Thug");
        if (hero)
        {
            Carrier.tag = "Player";
            Carrier.AddComponent<ThirdPersonUserControl>();
        }
        Animator = Carrier.AddComponent<Animator>();
        Animator.runtimeAnimatorController = CharacterControllers.Player;
        Holder = new GameObject("WeaponHolder", Carrier.transform).transform;
        Holder.localPosition = new Vector3(0f, 1.4f, 0.3f);
        Aim = new GameObject("AimPoint", Carrier.transform).transform;
        // At the same height and x as the muzzle, so aiming at it sends shots straight along +Z.
        Aim.localPosition = new Vector3(0f, 1.4f, 30f);
        foreach (var name in children ?? ["Empty", "Pistol", "Rifle"])
        {
            var child = new GameObject(name, Holder);
            if (!name.Contains("Empty", StringComparison.Ordinal)) AddGun(child);
        }

        Manager = Carrier.AddComponent<WeaponManager>();
        Manager.weaponHolder = Holder;
        Manager.switchRate = 0.1f;
        // Left out, the manager keeps its own default start weapons.
        if (start is not null) Manager.startWeaponIndices = [.. start];
        // The last chance to add guns or change fields before the first step starts the
        // components.
        before?.Invoke(this);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Store { get; }
    public OneShotRecorder Audio { get; }
    public Text Label { get; }
    public GameObject BulletTemplate { get; }
    public GameObject Carrier { get; }
    public Animator Animator { get; }
    public Transform Holder { get; }
    public Transform Aim { get; }
    public WeaponManager Manager { get; }

    public static readonly AudioClip Shot = new("TestShot", new float[100], 44100);
    public static readonly AudioClip Click = new("TestDryFire", new float[100], 44100);

    public GameObject Weapon(string name) => Holder.Find(name)!.gameObject;

    public Gun GunOf(string name) => Weapon(name).GetComponent<Gun>()!;

    public IEnumerable<string> Carried => Manager.equippedWeapons.Select(w => w.name);

    /// <summary>Selects a carried slot the way the AI does: write the index, then switch.</summary>
    public void Select(int slot)
    {
        Manager.index = slot;
        Manager.Switch();
    }

    /// <summary>Live projectiles carrying a Bullet.</summary>
    public int LiveBullets => Object.FindObjectsOfType<Bullet>().Length;

    private Gun AddGun(GameObject go)
    {
        go.AddComponent<AudioSource>().playOnAwake = false;
        var point = new GameObject("ShootPoint", go.transform);
        point.transform.localPosition = new Vector3(0f, 0f, 0.2f);
        var gun = go.AddComponent<Gun>();
        gun.weaponName = go.name;
        gun.fireButton = FireButton;
        gun.damage = 10;
        gun.force = 1f;
        gun.fireRate = 0.2f;
        gun.magLimit = 12;
        gun.bulletsInCurrentMag = 12;
        gun.totalBullets = 24;
        // The name decides the behaviour: "Pistol" sets the type, "Rifle" makes it automatic, and
        // any other name gives a semi-automatic of rifle type.
        gun.gunType = go.name.Contains("Pistol", StringComparison.Ordinal) ? GunType.Pistol : GunType.Rifle;
        gun.shootingMode = go.name.Contains("Rifle", StringComparison.Ordinal) ? ShootingMode.Auto : ShootingMode.Semi;
        gun.bulletTemplate = BulletTemplate;
        gun.shootPoints = [point.transform];
        gun.aimCorrector = Aim;
        gun.bulletSpeed = 1f;
        gun.bulletDestroyTime = 2f;
        gun.fireClip = Shot;
        gun.dryFireClip = Click;
        return gun;
    }

    public void Dispose() => Host.Dispose();
}

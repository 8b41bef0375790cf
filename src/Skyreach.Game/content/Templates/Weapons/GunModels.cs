/*
 * Holds the fixed tuning of three guns as data and turns such a definition into a working gun
 * object. AddGun creates the object under a weapon holder, has AddMesh draw the parts, then copies
 * the definition's values, the role's choices and the shared templates from WeaponTemplates into a
 * Gun component. AddMesh stands apart because ground pickups draw the same parts without a Gun.
 * Check inspects a finished gun and records what is missing in the given ContentCheck. The
 * WeaponTemplates passed in must hold a gun of the model's name, since the muzzle flash is looked
 * up by it.
 */
using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The pistol, the rifle and the rocket launcher: their definitions, and the gun objects built from them.</summary>
public static class GunModels
{
    /// <summary>
    /// Each of these names becomes the gun object's name, its Gun.weaponName and the key under
    /// which WeaponTemplates stores its flash and pickup. The WeaponTemplates constructor looks up
    /// all three, so a weapon set that lacks one fails to build.
    /// </summary>
    public const string PistolName = "Pistol";
    public const string RifleName = "Rifle";
    public const string RocketLauncherName = "RocketLauncher";

    /// <summary>
    /// The muzzle sits 1 cm beyond the barrel block: centred at z 0.08 and 0.22 long, the block
    /// ends at 0.19, and shots start at 0.2. Nothing derives muzzle or shellExit from parts, so
    /// moving or stretching that block means adjusting both by hand.
    /// </summary>
    public static readonly WeaponDefinition Pistol = new()
    {
        // In an armed person's hand a shot every 1.3 s: at 0.9 s the first star's two officers felled a running hero in under half a minute.
        name = PistolName, gunType = GunType.Pistol, shootingMode = ShootingMode.Semi,
        damage = 12, force = 0.2f, fireRate = 0.25f, armedFireRate = 1.3f, magLimit = 12, reserve = 48,
        bulletSpeed = 3.5f, bulletDestroyTime = 3f, firesRockets = false, ejectsShells = true,
        muzzle = new Vector3(0f, 0.06f, 0.2f), shellExit = new Vector3(0.02f, 0.08f, 0.08f),
        flashColor = new Color(1f, 0.8f, 0.35f), flashSize = 0.12f,
        parts =
        [
            new(PrimitiveType.Cube, new Vector3(0f, 0.06f, 0.08f), new Vector3(0.035f, 0.045f, 0.22f), Vector3.Zero, GunFinish.Metal),
            new(PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.032f, 0.1f, 0.045f), new Vector3(-15f, 0f, 0f), GunFinish.Grip),
        ],
    };

    /// <summary>
    /// The hero's 0.1 s interval empties the 30-round magazine in about 3 s; an armed person's 0.35
    /// s makes it last about 10 s. A cylinder is 2 units tall before scaling, so the barrel's y
    /// scale of 0.13 reaches 0.13 m either side of z 0.48 and ends at 0.61, just behind the muzzle
    /// at 0.62.
    /// </summary>
    public static readonly WeaponDefinition Rifle = new()
    {
        name = RifleName, gunType = GunType.Rifle, shootingMode = ShootingMode.Auto,
        damage = 9, force = 0.3f, fireRate = 0.1f, armedFireRate = 0.35f, magLimit = 30, reserve = 120,
        bulletSpeed = 7f, bulletDestroyTime = 3f, firesRockets = false, ejectsShells = true,
        muzzle = new Vector3(0f, 0.06f, 0.62f), shellExit = new Vector3(0.03f, 0.08f, 0.15f),
        flashColor = new Color(1f, 0.75f, 0.3f), flashSize = 0.18f,
        parts =
        [
            new(PrimitiveType.Cube, new Vector3(0f, 0.05f, 0.15f), new Vector3(0.05f, 0.08f, 0.4f), Vector3.Zero, GunFinish.Metal),
            new(PrimitiveType.Cylinder, new Vector3(0f, 0.06f, 0.48f), new Vector3(0.022f, 0.13f, 0.022f), new Vector3(90f, 0f, 0f), GunFinish.Metal),
            new(PrimitiveType.Cube, new Vector3(0f, 0.02f, -0.17f), new Vector3(0.045f, 0.09f, 0.26f), Vector3.Zero, GunFinish.Grip),
            new(PrimitiveType.Cube, new Vector3(0f, -0.04f, 0.18f), new Vector3(0.03f, 0.12f, 0.05f), new Vector3(10f, 0f, 0f), GunFinish.Olive),
            new(PrimitiveType.Cube, new Vector3(0f, -0.02f, 0f), new Vector3(0.03f, 0.08f, 0.04f), new Vector3(-15f, 0f, 0f), GunFinish.Grip),
        ],
    };

    /// <summary>
    /// bulletSpeed is an impulse, so it means 50 m/s only for a rocket of 1 kg; over the 4 s of
    /// bulletDestroyTime that gives a flight of 200 m. AddGun does not read the zero shellExit,
    /// because ejectsShells is false.
    /// </summary>
    public static readonly WeaponDefinition RocketLauncher = new()
    {
        name = RocketLauncherName, gunType = GunType.Rifle, shootingMode = ShootingMode.Semi,
        damage = 120, force = 0f, fireRate = 1.2f, armedFireRate = 4f, magLimit = 1, reserve = 6,
        bulletSpeed = 50f, bulletDestroyTime = 4f, firesRockets = true, ejectsShells = false,
        // Carried on the right shoulder: the tube rides 0.18 m over the grip and 5 cm out from it, clear of the
        // head, running back 0.8 m past the shoulder and forward 0.3 m; the left hand takes the fore-grip.
        muzzle = new Vector3(0.05f, 0.18f, 0.32f), shellExit = Vector3.Zero,
        flashColor = new Color(1f, 0.6f, 0.2f), flashSize = 0.35f,
        parts =
        [
            new(PrimitiveType.Cylinder, new Vector3(0.05f, 0.18f, -0.23f), new Vector3(0.11f, 0.55f, 0.11f), new Vector3(90f, 0f, 0f), GunFinish.Olive),
            new(PrimitiveType.Cylinder, new Vector3(0.05f, 0.18f, 0.3f), new Vector3(0.14f, 0.03f, 0.14f), new Vector3(90f, 0f, 0f), GunFinish.Metal),
            new(PrimitiveType.Cylinder, new Vector3(0.05f, 0.18f, -0.77f), new Vector3(0.15f, 0.03f, 0.15f), new Vector3(90f, 0f, 0f), GunFinish.Metal),
            new(PrimitiveType.Cube, new Vector3(-0.02f, 0.25f, 0.02f), new Vector3(0.03f, 0.05f, 0.12f), Vector3.Zero, GunFinish.Metal),
            new(PrimitiveType.Cube, new Vector3(0.03f, 0.08f, 0f), new Vector3(0.03f, 0.14f, 0.05f), new Vector3(-10f, 0f, 0f), GunFinish.Grip),
            new(PrimitiveType.Cube, new Vector3(0.04f, 0.1f, 0.17f), new Vector3(0.03f, 0.11f, 0.04f), Vector3.Zero, GunFinish.Grip),
        ],
    };

    /// <summary>
    /// Static initialisers run in the order they are written, so this must stay below the three
    /// definitions or it would hold nulls. The list's order matters too: WeaponKit.Fit adds the
    /// guns in it after the bare-hands object, so in a holder that starts empty the pistol is child
    /// 1, the rifle 2 and the launcher 3, the numbers StartWeapons uses.
    /// </summary>
    public static IReadOnlyList<WeaponDefinition> All { get; } = [Pistol, Rifle, RocketLauncher];

    /// <summary>Adds the model's meshes under parent.</summary>
    public static void AddMesh(Transform parent, WeaponDefinition model, WeaponMaterials m)
    {
        foreach (var p in model.parts)
        {
            var part = new GameObject(p.shape.ToString(), parent);
            part.layer = parent.gameObject.layer;
            part.transform.localPosition = p.position;
            part.transform.localRotation = Rot.Euler(p.euler);
            part.transform.localScale = p.scale;
            part.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(p.shape);
            // GunFinish.Metal is served by the default arm, as is any finish without an arm of its
            // own; a new finish needs one here to look different.
            part.AddComponent<MeshRenderer>().sharedMaterial = p.finish switch
            {
                GunFinish.Grip => m.grip,
                GunFinish.Olive => m.olive,
                GunFinish.Warhead => m.warhead,
                _ => m.gunMetal,
            };
        }
    }

    /// <summary>Builds the gun as a child of a weapon holder, aiming through aimPoint.</summary>
    public static Gun AddGun(Transform holder, WeaponDefinition model, GunRole role, Transform aimPoint, WeaponTemplates t)
    {
        var go = new GameObject(model.name, holder);
        go.layer = holder.gameObject.layer;
        AddMesh(go.transform, model, t.materials);

        var d = t.Definition;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = d.GunSoundMinDistance;
        source.maxDistance = d.GunSoundMaxDistance;

        // Left unrotated under the gun, so its +Z keeps to the barrel's direction however the
        // holder turns.
        var muzzle = new GameObject("ShootPoint", go.transform) { layer = go.layer };
        muzzle.transform.localPosition = model.muzzle;

        var gun = go.AddComponent<Gun>();
        gun.weaponName = model.name;
        gun.gunType = model.gunType;
        gun.shootingMode = model.shootingMode;
        gun.damage = model.damage;
        gun.force = model.force;
        // The role picks the interval: a pistol waits 0.25 s for the hero and 1.3 s for an armed
        // person. Damage, magazine and reserve do not depend on the role.
        gun.fireRate = role == GunRole.Armed ? model.armedFireRate : model.fireRate;
        gun.magLimit = model.magLimit;
        // The magazine starts full on top of the reserve, so a new pistol has 12 + 48 = 60 rounds.
        gun.bulletsInCurrentMag = model.magLimit;
        gun.totalBullets = model.reserve;
        gun.fireButton = d.FireButton;
        gun.autoFire = role == GunRole.Armed;
        gun.aimTowardsPlayer = role == GunRole.Armed;
        gun.aimScatter = role == GunRole.Armed ? d.ArmedAimScatter : 0f;
        gun.bulletTemplate = model.firesRockets ? t.rocket : t.bullet;
        gun.shootPoints = [muzzle.transform];
        gun.aimCorrector = aimPoint;
        gun.bulletSpeed = model.bulletSpeed;
        gun.bulletDestroyTime = model.bulletDestroyTime;
        gun.fireClip = FireClip(model);
        gun.dryFireClip = Sounds.DryFire;
        // Throws if the weapon set has no gun of this name.
        gun.muzzleFlash = t.MuzzleFlash(model.name);
        gun.flashDestroyTime = d.FlashLifeTime;
        // For a gun that ejects nothing, shellTemplate stays unset, and Check takes that to mean
        // no case exit is needed.
        if (model.ejectsShells)
        {
            var exit = new GameObject("ShellExit", go.transform) { layer = go.layer };
            exit.transform.localPosition = model.shellExit;
            gun.shellTemplate = t.shell;
            gun.shellExitPoints = [exit.transform];
            gun.shellDestroyTime = d.Shell.LifeTime;
        }
        gun.audioSource = source;
        return gun;
    }

    /// <summary>What a built gun lacks to fire: projectile, shoot points, aim point, sounds, flash, case exits.</summary>
    public static void Check(Gun gun, ContentCheck c)
    {
        var n = $"the {gun.weaponName} gun";
        // The second test runs only once a template with a body was found, so a missing template
        // is not reported again as the wrong kind, and bulletTemplate is not null where it is
        // read.
        if (c.TemplateWith<Rigidbody>(gun.bulletTemplate, $"{n}'s projectile template") is not null
            && gun.bulletTemplate!.GetComponent<Bullet>() is null && gun.bulletTemplate.GetComponent<WarheadRPG>() is null)
            c.Fail($"{n}'s projectile template is neither a bullet nor a warhead");
        // An empty list would pass through the loop below unnoticed, so the count is tested first.
        c.That(gun.shootPoints.Count > 0, $"{n} has no shoot point");
        foreach (var p in gun.shootPoints) c.Present($"a shoot point of {n}", p);
        c.Present($"{n}'s aim point", gun.aimCorrector).Present($"{n}'s fire sound", gun.fireClip)
            .Present($"{n}'s audio source", gun.audioSource).Present($"{n}'s muzzle flash", gun.muzzleFlash)
            .Text($"{n}'s fire button", gun.fireButton);
        if (gun.shellTemplate.IsAlive()) c.That(gun.shellExitPoints.Count > 0, $"{n} ejects cases but has no case exit");
    }

    /// <summary>
    /// Rockets are tested first because the launcher's gunType is also Rifle; in the other order it
    /// would sound like a rifle. Any type but Rifle ends up with the pistol's shot.
    /// </summary>
    private static AudioClip FireClip(WeaponDefinition model) =>
        model.firesRockets ? Sounds.RocketLaunch
        : model.gunType == GunType.Rifle ? Sounds.RifleShot
        : Sounds.PistolShot;
}

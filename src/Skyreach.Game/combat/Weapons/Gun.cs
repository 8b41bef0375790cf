using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;

namespace Skyreach.Combat;

/// <summary>
/// One gun on a weapon-holder child. Every shot throws a physical projectile from each shoot point; the magazine
/// is refilled by the carrier's reload animation through <see cref="WeaponManager.Reload"/>.
/// </summary>
public sealed class Gun : Behaviour, IReusable
{
    public const string MissingPartsError = "No Bullet or ShootPoint found!";

    private static readonly int IsReloadingId = Animator.StringToHash("isReloading");

    public bool autoFire;
    public bool aimTowardsPlayer;
    /// <summary>
    /// Metres round the hero's chest within which a shot of a gun aimed at him lands: a person with a gun is no
    /// marksman, and dead-on shots from two officers felled the hero in seconds. 0 aims true.
    /// </summary>
    public float aimScatter;
    /// <summary>The virtual button a hero's gun fires on; set by the scene.</summary>
    public string fireButton = "";
    public bool fire;
    public string weaponName = "weapon";
    public GunType gunType;
    public ShootingMode shootingMode = ShootingMode.Semi;
    public int damage;
    public float force;
    public float fireRate;
    public float fireCounter;
    public int magLimit;
    public int totalBullets;
    public int bulletsInCurrentMag;
    public bool isReloading;
    public bool correctAiming = true;
    public bool enableAiming = true;
    public Vector3 targetPosition;

    public GameObject? bulletTemplate;
    public List<Transform> shootPoints = new();
    public Transform? aimCorrector;
    public float bulletSpeed;
    public Vector3 bulletRotationCorrector;
    public float bulletDestroyTime;

    public AudioClip? fireClip;
    public AudioClip? dryFireClip;

    public GameObject? muzzleFlash;
    public Vector3 flashPositionCorrector;
    public Vector3 flashRotationCorrector;
    public float flashDestroyTime;

    public GameObject? shellTemplate;
    public List<Transform> shellExitPoints = new();
    public Vector3 shellRotationCorrector;
    public float shellDestroyTime;

    public AudioSource? audioSource;
    public Animator? animator;
    public GameObject? player;

    // The carrier's own body and limbs: a shot leaves the muzzle inside or against them.
    private Collider[] carrierColliders = [];

    // This gun raised the carrier's reload flag and its animation has not yet refilled it.
    private bool reloadAsked;

    // The aiming pose above the gun; a gun aimed at the hero keeps its object turned to him.
    private IK? aimPose;

    // Shots, rockets, flashes and cases are reused from the engine's pool.
    private ObjectPool? pool;

    // The magazine and reserve it came with, for a pooled carrier's next life.
    private int magGiven, reserveGiven;
    private float counterGiven;
    private bool given;
    // Seconds since the last dry click: a held trigger on an empty gun clicks at the fire rate, not every frame.
    private float sinceClick = float.PositiveInfinity;

    public override void Awake()
    {
        given = true;
        magGiven = bulletsInCurrentMag;
        reserveGiven = totalBullets;
        counterGiven = fireCounter;
    }

    void IReusable.OnReuse()
    {
        // A gun never drawn still has what it came with.
        if (!given) return;
        bulletsInCurrentMag = magGiven;
        totalBullets = reserveGiven;
        fireCounter = counterGiven;
        sinceClick = float.PositiveInfinity;
        fire = false;
        isReloading = false;
        reloadAsked = false;
        targetPosition = default;
    }

    public override void Start()
    {
        var manager = GetComponentInParent<WeaponManager>();
        animator = manager?.GetComponent<Animator>();
        aimPose = GetComponentInParent<IK>();
        // A carrier back from the pool has the same body it had.
        if (manager is not null && carrierColliders.Length == 0)
        {
            carrierColliders = manager.GetComponentsInChildren<Collider>(true);
            // Each of the carrier's colliders ignores every shot of this gun still in flight: room for them all, so
            // the first shots and a full burst make no lists mid-fight.
            if (fireRate > 0f)
            {
                var inFlight = shootPoints.Count * ((int)MathF.Ceiling(bulletDestroyTime / fireRate) + 1);
                foreach (var own in carrierColliders) Physics.ReserveIgnoreCollision(own, inFlight);
            }
        }
        player = GameObject.FindWithTag("Player");
        pool = ObjectPool.Current;
        if (!bulletTemplate.IsAlive() || shootPoints.Count == 0)
        {
            Log.Error(MissingPartsError);
            return;
        }
        audioSource = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        if (aimTowardsPlayer) CorrectAiming();
        UpdateInputs();
        if (fireCounter < fireRate) fireCounter += Time.deltaTime;
        if (sinceClick < fireRate) sinceClick += Time.deltaTime;

        if (fire)
        {
            if (isReloading)
            {
                // A press in the frame the reload was flagged is swallowed by it.
                isReloading = false;
                if (enableAiming) FinalizeAim();
                return;
            }
            if (bulletsInCurrentMag >= 1) FinalizeFire();
            else DryFire();
        }

        if (isReloading) isReloading = false;
        else if (totalBullets >= 1 && bulletsInCurrentMag <= 0)
        {
            isReloading = true;
            reloadAsked = true;
            if (animator.IsAlive()) animator.SetBool(IsReloadingId, true);
        }

        if (enableAiming) FinalizeAim();
    }

    public override void OnDisable()
    {
        // Put away mid-reload (the rope, a glide, a climb, another gun): the animation is called off, so it neither
        // refills whatever is drawn next nor leaves the flag up for good. Drawn again empty, the gun asks afresh.
        if (!reloadAsked) return;
        reloadAsked = false;
        isReloading = false;
        if (animator.IsAlive()) animator.SetBool(IsReloadingId, false);
    }

    public override void OnDestroy()
    {
        // A flash still showing on the muzzle belongs to the pool, not to the carrier going with this gun: it is taken
        // off and switched off here, and rests when its time is up.
        if (!gameObject.scene.isLoaded) return;
        foreach (var point in shootPoints)
        {
            if (!point.IsAlive()) continue;
            for (var i = point.childCount - 1; i >= 0; i--)
            {
                var child = point.GetChild(i).gameObject;
                if (child.GetComponent<PooledObject>() is not { Resting: false }) continue;
                child.SetActive(false);
                child.transform.SetParent(null);
            }
        }
    }

    // A pull of a semi-automatic's trigger clicks each time; a held one clicks at the fire rate.
    private void DryFire()
    {
        if (dryFireClip is null || !audioSource.IsAlive()) return;
        var held = autoFire || shootingMode != ShootingMode.Semi;
        if (held && sinceClick < fireRate) return;
        sinceClick = 0f;
        audioSource.PlayOneShot(dryFireClip);
    }

    public void UpdateInputs()
    {
        if (autoFire) fire = true;
        else if (shootingMode == ShootingMode.Semi) fire = VirtualInput.GetButtonDown(fireButton);
        else fire = VirtualInput.GetButton(fireButton);
    }

    public void CorrectAiming()
    {
        if (aimTowardsPlayer && aimCorrector.IsAlive() && player.IsAlive())
        {
            var hero = player.transform;
            aimCorrector.position = hero.position + hero.up * 1.5f;
            if (aimPose.IsAlive()) aimPose.lookAtTransform = aimCorrector;
            // The carrier keeps facing the hero, between shots too. Without an aiming pose, the animated body turns.
            var carrier = aimPose.IsAlive() ? aimPose.transform : animator.IsAlive() ? animator.transform : null;
            if (carrier is not null)
            {
                var to = aimCorrector.position - carrier.position;
                if (to.X * to.X + to.Z * to.Z > 1e-8f) FaceHeading(carrier, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
            }
        }
        if (!correctAiming || !aimCorrector.IsAlive()) return;
        var target = aimCorrector.position;
        foreach (var point in shootPoints)
            if (point.IsAlive()) point.LookAt(target);
    }

    public void FinalizeFire()
    {
        if (fireCounter < fireRate) return;
        Fire();
        if (!animator.IsAlive() || !aimCorrector.IsAlive()) return;
        // The carrier faces where it shoots.
        var body = animator.transform;
        var to = aimCorrector.position - body.position;
        if (to.LengthSquared() < 1e-8f) return;
        to = Vector3.Normalize(to);
        FaceHeading(body, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
    }

    public void Fire()
    {
        CorrectAiming();
        fireCounter = 0f;
        var scatter = aimTowardsPlayer && aimScatter > 0f && aimCorrector.IsAlive() && player.IsAlive();
        foreach (var point in shootPoints)
        {
            if (!point.IsAlive() || !bulletTemplate.IsAlive()) continue;
            // The next frame's aiming puts the muzzle back on the hero.
            if (scatter) point.LookAt(aimCorrector!.position + Rng.InsideUnitSphere * aimScatter);
            var projectile = Pool.Spawn(bulletTemplate, point.position, point.rotation);
            if (projectile.GetComponent<Collider>() is { } shot)
            {
                // A shot back from the pool keeps its room from earlier carriers.
                Physics.ReserveIgnoreCollision(shot, carrierColliders.Length);
                foreach (var own in carrierColliders)
                    if (own.IsAlive()) Physics.IgnoreCollision(shot, own);
            }
            projectile.transform.Rotate(bulletRotationCorrector, Space.Self);
            projectile.GetComponent<Rigidbody>()?.AddForce(point.forward * bulletSpeed, ForceMode.Impulse);
            var carrier = animator.IsAlive() ? animator.gameObject : null;
            if (projectile.GetComponent<Bullet>() is { } bullet)
            {
                bullet.damage = damage;
                bullet.force = force * 10f;
                bullet.shooter = carrier;
            }
            if (projectile.GetComponent<WarheadRPG>() is { } warhead)
            {
                warhead.damage = damage;
                warhead.shooter = carrier;
            }
            InstantiateMuzzleFlash(point);
            InstantiateBulletShell();
            Pool.Release(projectile, bulletDestroyTime);
            bulletsInCurrentMag--;
        }
        PlayFireAudio();
    }

    public void InstantiateMuzzleFlash(Transform point)
    {
        if (!muzzleFlash.IsAlive()) return;
        var flash = Pool.Spawn(muzzleFlash, point.position, point.rotation, point);
        flash.transform.localPosition = flashPositionCorrector;
        flash.transform.Rotate(flashRotationCorrector, Space.Self);
        Pool.Release(flash, flashDestroyTime);
    }

    public void InstantiateBulletShell()
    {
        if (!shellTemplate.IsAlive() || shellExitPoints.Count == 0) return;
        foreach (var exit in shellExitPoints)
        {
            if (!exit.IsAlive()) continue;
            var shell = Pool.Spawn(shellTemplate, exit.position, exit.rotation);
            shell.transform.Rotate(shellRotationCorrector, Space.Self);
            shell.GetComponent<Rigidbody>()?.AddForce(exit.up * 2.5f + exit.right * 3f, ForceMode.Impulse);
            Pool.Release(shell, shellDestroyTime);
        }
    }

    // A gun made and fired within one frame has not started yet.
    private ObjectPool Pool => pool ??= ObjectPool.Current;

    public void PlayFireAudio()
    {
        if (fireClip is not null && audioSource.IsAlive()) audioSource.PlayOneShot(fireClip);
    }

    public void PlayReloadAudio(AudioClip? clip)
    {
        if (clip is not null && audioSource.IsAlive()) audioSource.PlayOneShot(clip);
    }

    /// <summary>Refills the magazine from reserve; a magazine overdrawn by several barrels is made up first.</summary>
    public void Reload()
    {
        if (bulletsInCurrentMag >= 1)
        {
            var moved = Math.Min(magLimit - bulletsInCurrentMag, totalBullets);
            bulletsInCurrentMag += moved;
            totalBullets -= moved;
        }
        else if (totalBullets >= magLimit)
        {
            bulletsInCurrentMag += magLimit;
            totalBullets -= magLimit;
        }
        else if (totalBullets >= 1)
        {
            bulletsInCurrentMag += totalBullets;
            totalBullets = 0;
        }
        isReloading = false;
        reloadAsked = false;
        if (animator.IsAlive()) animator.SetBool(IsReloadingId, false);
    }

    public void FinalizeAim() => Aim();

    public void Aim() => transform.localPosition = targetPosition;

    /// <summary>Turns a character about the vertical axis to a heading in degrees, keeping its tilt.</summary>
    internal static void FaceHeading(Transform body, float heading)
    {
        var e = body.eulerAngles;
        body.rotation = Rot.Euler(e.X, heading, e.Z);
    }
}

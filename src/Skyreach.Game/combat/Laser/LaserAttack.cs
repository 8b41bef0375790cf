using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

using Skyreach.Vehicles;

namespace Skyreach.Combat;

/// <summary>
/// The hero's eye laser: while held, a beam from the head to whatever lies under the centre of the view burns it,
/// shoves it and spends energy. Only on foot and unarmed.
/// </summary>
public sealed class LaserAttack : Behaviour
{
    private static readonly int IsSprintingId = Animator.StringToHash("isSprinting");
    private static readonly int IsHoldingWeaponId = Animator.StringToHash("isHoldingWeapon");
    private static readonly int GrappleId = Animator.StringToHash("grapple");
    private static readonly int IsCrawlingId = Animator.StringToHash("isCrawling");

    /// <summary>Energy per second, both spent while firing and regained while not.</summary>
    private const float EnergyRate = 2f;

    public bool canAttack = true;
    public bool startLaser;

    /// <summary>The head bone, or a vehicle's laser point while the hero drives.</summary>
    public Transform? startPoint;

    public GameObject? laserObj;
    public GameObject? laserTemplate;

    /// <summary>Damage per second of contact.</summary>
    public float damage;

    public float range;
    public int detectableLayers;
    public float forceToApplyOnObject;
    public Transform? endPoint;
    public BeamEffect? laser;
    public Camera? cam;

    private Animator? animator;
    private PlayerHealthManager? playerHealthManager;

    public override void Start()
    {
        cam = Camera.main;
        animator = GetComponent<Animator>();
        playerHealthManager = GetComponent<PlayerHealthManager>();
        if (animator.IsAlive()) startPoint = animator.GetBoneTransform(HumanBodyBones.Head);
        if (cam.IsAlive())
        {
            var end = new GameObject("Laser End", cam.transform);
            end.transform.localPosition = new Vector3(0f, 0f, range);
            endPoint = end.transform;
        }
    }

    public void SetLaserInput(bool startLaser) => this.startLaser = startLaser;

    // Switched off (the hero's death, a vehicle's bundle), the beam must not stay hanging in the air.
    public override void OnDisable() => RemoveBeam();

    public override void Update()
    {
        if (animator.IsAlive() && (animator.GetBool(IsSprintingId) || animator.GetBool(IsHoldingWeaponId) ||
                                   animator.GetBool(GrappleId) || animator.GetBool(IsCrawlingId)))
        {
            canAttack = false;
            StopLaser();
            return;
        }

        // Without a health manager there is no energy to spend.
        canAttack = playerHealthManager.IsAlive() && playerHealthManager.currentEnergy > 0f;
        if (!canAttack)
        {
            StopLaser();
            return;
        }

        var dt = Time.deltaTime;
        if (!startLaser)
        {
            playerHealthManager!.RegainEnergy(EnergyRate * dt);
            RemoveBeam();
            return;
        }

        playerHealthManager!.ConsumeEnergy(EnergyRate * dt);
        if (!laserObj.IsAlive())
        {
            if (!laserTemplate.IsAlive()) return;
            laserObj = Instantiate(laserTemplate);
            laserObj.SetActive(true);
            laser = laserObj.GetComponent<BeamEffect>();
            if (laser.IsAlive()) laser.maxLength = range;
        }

        if (startPoint.IsAlive()) laserObj.transform.position = startPoint.position;
        if (!cam.IsAlive()) return;

        var from = laserObj.transform.position;
        var view = cam.transform;
        Vector3 target;
        if (Physics.Raycast(view.position, view.forward, out var hit, range, detectableLayers, HeroQueries.Triggers))
        {
            target = hit.point;
            laserObj.transform.LookAt(target);
            AddForceOnRigidboy(hit);
        }
        else
        {
            target = endPoint.IsAlive() ? endPoint.position : view.position + view.forward * range;
            laserObj.transform.LookAt(target);
        }
        if (laser.IsAlive()) laser.SetEndpoints(from, target);
    }

    public override void LateUpdate()
    {
        // The hero faces where the beam goes; only the heading, so he stays upright.
        if (!laserObj.IsAlive() || !cam.IsAlive()) return;
        transform.rotation = Rot.Euler(0f, cam.transform.eulerAngles.Y, 0f);
    }

    /// <summary>Shoves what the beam rests on into its surface and burns it for this frame's contact.</summary>
    public void AddForceOnRigidboy(RaycastHit hit)
    {
        if (!hit.collider.IsAlive()) return;
        var struck = hit.collider.gameObject;
        var body = struck.GetComponentInParent<Rigidbody>();
        var dt = Time.deltaTime;
        if (body.IsAlive())
        {
            body.AddForceAtPosition(-hit.normal * forceToApplyOnObject * dt, hit.point, ForceMode.VelocityChange);
            // The beam on a car or a bike stops its traffic driver.
            body.gameObject.GetComponent<VehicleControl>()?.StopDriver();
            body.gameObject.GetComponent<BikeControl>()?.StopDriver();
            Burn(body.gameObject.GetComponent<IDamageable>(), dt);
        }
        else
        {
            Burn(struck.GetComponent<IDamageable>(), dt);
        }
    }

    private void Burn(IDamageable? target, float dt)
    {
        // The dead are still pushed but no longer hurt.
        if (target is not null && target.GetCurrentHealth() > 0f) Hits.Deal(target, damage * dt, gameObject, gameObject);
    }

    private void StopLaser()
    {
        startLaser = false;
        if (playerHealthManager.IsAlive()) playerHealthManager.RegainEnergy(EnergyRate * Time.deltaTime);
        RemoveBeam();
    }

    private void RemoveBeam()
    {
        if (laserObj.IsAlive()) Destroy(laserObj);
        laserObj = null;
        laser = null;
    }
}

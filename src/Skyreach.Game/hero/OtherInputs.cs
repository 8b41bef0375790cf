using System.Numerics;
using Skyreach.Combat;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;

namespace Skyreach.Hero;

/// <summary>
/// Samples the hero's other inputs once per frame, keyboard and touch summed, for the glide, grapple, wall crawl,
/// laser, melee and weapon-switch abilities. Every value is refreshed every frame, pressed or not.
/// </summary>
public sealed class OtherInputs : Behaviour
{
    public bool glide;
    public bool grapple;
    public bool cancleWithJumpButton;
    public Vector3 wallCrawlMove;
    public float switchWeapon;
    public bool startLaser;
    public bool meleeAttack;

    public GlidingSystem? glidingSystem;
    public GrappleSystem? grapplingSystem;
    public WallCrawlingSystem? wallCrawlingSystem;
    public LaserAttack? laserattack;
    public MeleeCombatSystem? meleeCombat;
    public WeaponManager? weaponManager;

    public override void Start()
    {
        glidingSystem = GetComponent<GlidingSystem>();
        grapplingSystem = GetComponent<GrappleSystem>();
        wallCrawlingSystem = GetComponent<WallCrawlingSystem>();
        laserattack = GetComponent<LaserAttack>();
        meleeCombat = GetComponent<MeleeCombatSystem>();
        weaponManager = GetComponent<WeaponManager>();
    }

    public override void Update()
    {
        // The stick is taken as it is here, not doubled as for running.
        var stick = GameplayUIHandler.Instance?.playerJoystick;
        var live = stick.IsAlive();
        var horizontal = Input.GetAxis("Horizontal") + (live ? stick!.Horizontal : 0f);
        var vertical = Input.GetAxis("Vertical") + (live ? stick!.Vertical : 0f);

        cancleWithJumpButton = VirtualInput.GetButtonDown("Jump");
        glide = horizontal != 0f || vertical != 0f;
        grapple = VirtualInput.GetButtonDown("Fire1");
        wallCrawlMove = new Vector3(horizontal, 0f, vertical);
        startLaser = VirtualInput.GetButton("Fire2");
        meleeAttack = VirtualInput.GetButton("Fire3");
        switchWeapon = VirtualInput.GetAxis("Mouse ScrollWheel");

        glidingSystem?.SetGlideInput(glide);
        grapplingSystem?.SetGrappleInput(grapple, cancleWithJumpButton);
        wallCrawlingSystem?.SetCrawlInput(wallCrawlMove, cancleWithJumpButton);
        laserattack?.SetLaserInput(startLaser);
        meleeCombat?.SetMeleeAttackInput(meleeAttack);
        weaponManager?.SetSwitchInput(switchWeapon);
    }
}

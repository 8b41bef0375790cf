using Skyreach.Combat;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;

namespace Skyreach.Hud;

/// <summary>
/// The crosshair at the centre of the view, where the rope, the laser and the guns aim. It shows whether the rope
/// would catch on what it rests on, marks a landed hit on a person or car for a moment, and fills a ring while the
/// gun in hand waits out its fire rate (red when a shot was asked for too soon).
/// </summary>
public sealed class Crosshair : Behaviour
{
    public const string HeroTag = "Player";

    // The look is the scene's (the HUD builder's); the component keeps no values of its own.
    public Image? cross;
    /// <summary>Hides the whole crosshair once the hero is dead.</summary>
    public CanvasGroup? group;
    public GameObject? hitMarker;
    public Image? cooldownRing;
    public Color reachColor;
    public Color outOfReachColor;
    public Color ringColor;
    public Color heldBackColor;

    /// <summary>Seconds a hit stays marked.</summary>
    public float hitShowSeconds;

    /// <summary>Guns waiting at least this many seconds between shots show the wait; quicker ones only after a press came too soon.</summary>
    public float slowGunSeconds;

    /// <summary>Seconds the ring stays red after a shot was asked for too soon.</summary>
    public float heldBackSeconds;

    /// <summary>Whether the rope would catch on what the view's centre rests on, as of the last frame.</summary>
    public bool canReach { get; private set; }

    /// <summary>Whether the last press of the gun in hand came before its fire rate allowed a shot.</summary>
    public bool shotHeldBack => heldBackLeft > 0f;

    private float hitLeft;
    private float heldBackLeft;
    private GameObject? hero;
    private GrappleSystem? rope;
    private WeaponManager? weapons;
    private PlayerHealthManager? health;
    private Camera? cam;

    /// <summary>A blow, beam or shot of the hero's landed on a person or car.</summary>
    public void MarkHit() => hitLeft = hitShowSeconds;

    public override void LateUpdate()
    {
        if (!hero.IsAlive()) FindHero();
        if (!cam.IsAlive()) cam = Camera.main;
        var dt = Time.deltaTime;
        if (group is not null) group.alpha = health is null || health.isAlive ? 1f : 0f;

        canReach = rope is not null && cam is not null &&
                   Physics.Raycast(cam.transform.position, cam.transform.forward, rope.grappleRange, rope.detectableLayers, HeroQueries.Triggers);
        if (cross is not null) cross.color = canReach ? reachColor : outOfReachColor;

        if (hitLeft > 0f) hitLeft -= dt;
        if (hitMarker is not null && hitMarker.activeSelf != hitLeft > 0f) hitMarker.SetActive(hitLeft > 0f);

        Cooldown(dt);
    }

    private void Cooldown(float dt)
    {
        if (heldBackLeft > 0f) heldBackLeft -= dt;
        var gun = weapons is not null && weapons.isActiveAndEnabled ? weapons.currentGun : null;
        var waiting = gun is not null && gun.isActiveAndEnabled && gun.fireCounter < gun.fireRate;
        // A fresh press (one shot per press) that found the gun still waiting; a shot fired this frame reset the count to 0.
        if (waiting && gun!.fire && gun.shootingMode == ShootingMode.Semi && gun.fireCounter > 0f && gun.bulletsInCurrentMag >= 1)
            heldBackLeft = heldBackSeconds;
        if (cooldownRing is null) return;
        var show = waiting && (gun!.fireRate >= slowGunSeconds || heldBackLeft > 0f);
        if (cooldownRing.gameObject.activeSelf != show) cooldownRing.gameObject.SetActive(show);
        if (!show) return;
        cooldownRing.fillAmount = gun!.fireCounter / gun.fireRate;
        cooldownRing.color = heldBackLeft > 0f ? heldBackColor : ringColor;
    }

    private void FindHero()
    {
        hero = GameObject.FindWithTag(HeroTag);
        rope = hero is null ? null : hero.GetComponent<GrappleSystem>();
        weapons = hero is null ? null : hero.GetComponent<WeaponManager>();
        health = hero is null ? null : hero.GetComponent<PlayerHealthManager>();
    }
}

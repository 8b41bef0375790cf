/*
 * Checks a Gun's firing rhythm, its magazine and reserve counts, its reloads and their
 * interruption, the bullets it throws and its aim at the hero. Most tests fill the counts, select
 * the gun, let time pass in the stepped host and press the fire button, then read the counts, live
 * bullets and played sounds. A reload shows in two flags named isReloading, one on the gun and one
 * on the animator. Where input or animation timing is not the point, Reload or Fire is called
 * directly.
 */
using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Combat.Weapons;

public sealed class GunTests
{
    /// <summary>
    /// Sets the counts and runs tune before the gun is selected, so the gun is drawn with its test
    /// values and tune can override the counts. Only "Pistol" and "Rifle" fit, since any name but
    /// the pistol's selects slot 2.
    /// </summary>
    private static WeaponFixture Holding(string gun, int mag = 12, int reserve = 24, Action<Gun>? tune = null)
    {
        var f = new WeaponFixture(start: [1, 2]);
        var g = f.GunOf(gun);
        g.bulletsInCurrentMag = mag;
        g.totalBullets = reserve;
        tune?.Invoke(g);
        f.Select(gun == "Pistol" ? 1 : 2);
        // The fire counter starts at 0: let it pass the fire rate first.
        f.Host.StepSeconds(0.5f);
        return f;
    }

    [Fact]
    public void A_semi_gun_fires_once_per_press_and_not_again_within_its_fire_rate()
    {
        using var f = Holding("Pistol");
        var pistol = f.GunOf("Pistol");

        // Held for half a second, well past the fire rate: one shot, on the press only.
        f.Host.Press(WeaponFixture.FireButton);
        f.Host.Step(30);
        Assert.Equal(11, pistol.bulletsInCurrentMag);
        Assert.Equal(1, f.LiveBullets);
        f.Host.Release(WeaponFixture.FireButton);
        // A frame with the button up makes the next tap a new press.
        f.Host.Step();

        f.Host.Tap(WeaponFixture.FireButton);
        Assert.Equal(10, pistol.bulletsInCurrentMag);

        // A press 0.05 s after that shot: too soon, and it is not kept for later.
        f.Host.Step(2);
        f.Host.Tap(WeaponFixture.FireButton);
        // Long enough for the fire rate to pass: had the early press been kept, its shot would
        // show in the count below.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(10, pistol.bulletsInCurrentMag);

        f.Host.Tap(WeaponFixture.FireButton);
        Assert.Equal(9, pistol.bulletsInCurrentMag);
        // One sound for each bullet gone, 12 down to 9; the press that came too soon adds none.
        Assert.Equal(3, f.Audio.Played.Count(c => c == WeaponFixture.Shot));
    }

    [Fact]
    public void An_auto_gun_held_down_fires_every_fire_rate_until_empty_then_the_reload_starts_at_once()
    {
        // 0.1 s is 6 frames at 60 a second, hence the allowed gaps of 6 or 7 frames below.
        using var f = Holding("Rifle", mag: 5, reserve: 10, tune: g => g.fireRate = 0.1f);
        var rifle = f.GunOf("Rifle");
        var shotFrames = new List<int>();
        var emptyFrame = -1;

        f.Host.Press(WeaponFixture.FireButton);
        // Ends as soon as a reload is asked for. Five shots at 6 or 7 frames apart span at most 28
        // frames, so 60 is only a stop for a gun that never runs dry.
        for (var i = 0; i < 60 && !f.Animator.GetBool("isReloading"); i++)
        {
            var before = rifle.bulletsInCurrentMag;
            f.Host.Step();
            if (rifle.bulletsInCurrentMag < before) shotFrames.Add(f.Host.Frame);
            // The check for a negative value keeps the first empty frame; later empty frames must
            // not overwrite it.
            if (rifle.bulletsInCurrentMag == 0 && emptyFrame < 0) emptyFrame = f.Host.Frame;
        }

        Assert.Equal(5, shotFrames.Count);
        for (var i = 1; i < shotFrames.Count; i++) Assert.InRange(shotFrames[i] - shotFrames[i - 1], 6, 7);
        Assert.True(f.Animator.GetBool("isReloading"));
        Assert.InRange(f.Host.Frame - emptyFrame, 0, 1);
        // Asking for a reload takes nothing from the reserve; the bullets move only when the
        // reload completes.
        Assert.Equal(10, rifle.totalBullets);
    }

    /// <summary>
    /// The magazine holds 12. From 3 with 20 in reserve, 9 move and 11 stay; with only 5 in
    /// reserve, all 5 move. An overdrawn magazine still gets at most 12: -1 with 30 ends at 11 and
    /// 18, not at a full 12.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 8, 0)]
    [InlineData(3, 20, 12, 11)]
    [InlineData(0, 30, 12, 18)]
    [InlineData(0, 7, 7, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-1, 30, 11, 18)]
    [InlineData(-1, 5, 4, 0)]
    [InlineData(12, 30, 12, 30)]
    public void Reload_moves_bullets_from_reserve_into_the_magazine(int mag, int reserve, int magAfter, int reserveAfter)
    {
        using var f = new WeaponFixture(start: [1]);
        var gun = f.GunOf("Pistol");
        gun.bulletsInCurrentMag = mag;
        gun.totalBullets = reserve;
        // Both flags are raised by hand, so the checks below show Reload clearing them even in the
        // rows where no bullet moves.
        gun.isReloading = true;
        f.Animator.SetBool("isReloading", true);

        gun.Reload();

        Assert.Equal(magAfter, gun.bulletsInCurrentMag);
        Assert.Equal(reserveAfter, gun.totalBullets);
        Assert.False(gun.isReloading);
        Assert.False(f.Animator.GetBool("isReloading"));
    }

    // The reload animation runs 1.6 s and refills at its end; put away during the blend in, midway or just before
    // the end, for one frame or for a second.
    [Theory]
    [InlineData(0.05f, 1f)]
    [InlineData(0.8f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.8f, 0.02f)]
    public void A_reload_cut_short_by_holstering_is_called_off_and_runs_again_when_the_gun_comes_back(
        float after, float away)
    {
        using var f = Holding("Rifle");
        var rifle = f.GunOf("Rifle");
        // Emptied while in hand with 24 in reserve, so one frame is enough for the gun to ask for
        // its reload.
        rifle.bulletsInCurrentMag = 0;
        f.Host.Step();
        Assert.True(f.Animator.GetBool("isReloading"), "The empty rifle never asked for a reload.");

        // The rope, a glide or a climb puts the gun away.
        f.Host.StepSeconds(after);
        f.Animator.SetBool("isGliding", true);
        f.Host.Step();
        Assert.False(f.Weapon("Rifle").activeSelf);
        Assert.False(f.Animator.GetBool("isReloading"));
        f.Host.StepSeconds(away);
        // Neither count has changed: a reload called off half way takes nothing from the reserve,
        // however late it was stopped.
        Assert.Equal((0, 24), (rifle.bulletsInCurrentMag, rifle.totalBullets));

        // Drawn again with the magazine still empty: a full reload follows.
        f.Animator.SetBool("isGliding", false);
        f.Host.Step();
        Assert.True(f.Weapon("Rifle").activeSelf);
        // 180 frames are 3 s, room for a whole 1.6 s animation from its beginning and the blend
        // into it.
        Assert.True(f.Host.Until(() => rifle.bulletsInCurrentMag > 0, 180), "The reload never finished.");
        Assert.Equal((12, 12), (rifle.bulletsInCurrentMag, rifle.totalBullets));
        f.Host.Step(2);
        Assert.False(f.Animator.GetBool("isReloading"));
        Assert.False(rifle.isReloading);
    }

    [Fact]
    public void Switching_guns_mid_reload_refills_neither_until_the_empty_one_reloads_again()
    {
        using var f = Holding("Rifle");
        var rifle = f.GunOf("Rifle");
        var pistol = f.GunOf("Pistol");
        // Five of 12, so a refill that reached the wrong gun would show.
        pistol.bulletsInCurrentMag = 5;
        rifle.bulletsInCurrentMag = 0;
        // Half way through the 1.6 s reload animation.
        f.Host.StepSeconds(0.8f);

        f.Select(1);
        // Longer than a whole reload, so a refill still on its way would have landed by now.
        f.Host.StepSeconds(2f);
        // The reload belonged to the rifle: the pistol keeps its five.
        Assert.Equal((5, 24), (pistol.bulletsInCurrentMag, pistol.totalBullets));
        Assert.False(f.Animator.GetBool("isReloading"));

        f.Select(2);
        Assert.True(f.Host.Until(() => rifle.bulletsInCurrentMag > 0, 180), "The rifle never reloaded.");
        Assert.Equal((12, 12), (rifle.bulletsInCurrentMag, rifle.totalBullets));
    }

    [Fact]
    public void A_two_barrel_gun_with_one_bullet_fires_both_barrels_and_the_reload_makes_up_the_overdraft()
    {
        using var f = Holding("Pistol", mag: 1, reserve: 30, tune: g =>
        {
            // Each shoot point throws its own bullet, so a second one makes every press cost two.
            var second = new GameObject("ShootPoint2", g.transform);
            second.transform.localPosition = new Vector3(0.3f, 0f, 0.2f);
            g.shootPoints.Add(second.transform);
        });
        var gun = f.GunOf("Pistol");

        f.Host.Tap(WeaponFixture.FireButton);

        // The count is not held at zero: 1 less 2 gives -1.
        Assert.Equal(-1, gun.bulletsInCurrentMag);
        Assert.Equal(2, f.LiveBullets);
        // Called directly instead of waiting for the animation. It adds 12 to the -1, giving 11,
        // and leaves 30 - 12 = 18.
        gun.Reload();
        Assert.Equal(11, gun.bulletsInCurrentMag);
        Assert.Equal(18, gun.totalBullets);
    }

    [Fact]
    public void Firing_an_empty_gun_with_no_reserve_clicks_and_never_starts_a_reload()
    {
        using var f = new WeaponFixture(start: [1, 2]);
        var gun = f.GunOf("Pistol");
        gun.bulletsInCurrentMag = 0;
        // With a magazine of 0 it is the empty reserve that rules out a reload; one spare bullet
        // would be enough to start it.
        gun.totalBullets = 0;
        // Selected by hand: a Switch would drop the dry gun from the list.
        f.Manager.index = 1;
        // Setting the index alone does not draw the gun, so its object has to be switched on as
        // well.
        gun.gameObject.SetActive(true);
        f.Host.StepSeconds(0.5f);

        for (var i = 0; i < 3; i++)
        {
            f.Host.Tap(WeaponFixture.FireButton);
            Assert.False(f.Animator.GetBool("isReloading"));
            Assert.False(gun.isReloading);
            // Spaces the presses so that each one gets its own click, three in all.
            f.Host.Step(10);
        }

        Assert.Equal(3, f.Audio.Played.Count(c => c == WeaponFixture.Click));
        Assert.DoesNotContain(WeaponFixture.Shot, f.Audio.Played);
        Assert.Equal(0, f.LiveBullets);
    }

    [Fact]
    public void An_empty_automatic_held_down_clicks_at_its_fire_rate_not_every_frame()
    {
        using var f = new WeaponFixture(start: [1, 2]);
        var gun = f.GunOf("Rifle");
        gun.bulletsInCurrentMag = 0;
        gun.totalBullets = 0;
        // 0.25 s is 15 frames. A click on every frame would give about 66 in the 1.1 s the button
        // is held, against the 4 or 5 allowed.
        gun.fireRate = 0.25f;
        f.Manager.index = 2;
        gun.gameObject.SetActive(true);
        f.Host.StepSeconds(0.5f);

        f.Host.Press(WeaponFixture.FireButton);
        f.Host.StepSeconds(1.1f);
        f.Host.Release(WeaponFixture.FireButton);

        // At once, then every quarter second: 0, 0.25, 0.5, 0.75 and 1 s.
        Assert.InRange(f.Audio.Played.Count(c => c == WeaponFixture.Click), 4, 5);
        Assert.Equal(0, f.LiveBullets);
    }

    [Fact]
    public void A_fire_press_in_the_frame_the_reload_is_flagged_is_swallowed()
    {
        using var f = Holding("Pistol", mag: 0, reserve: 30);
        var gun = f.GunOf("Pistol");
        // The flag flips every frame while the magazine stays empty.
        Assert.True(f.Animator.GetBool("isReloading"));
        // The gun's own flag alternates from frame to frame, so one more step is enough to catch
        // it raised. The animator's flag does not show this phase.
        if (!gun.isReloading) f.Host.Step();
        Assert.True(gun.isReloading);

        f.Host.Tap(WeaponFixture.FireButton);

        // The frame of the press flips the flag back down, and the press is used up without even a
        // dry click.
        Assert.False(gun.isReloading);
        Assert.DoesNotContain(WeaponFixture.Click, f.Audio.Played);
    }

    [Fact]
    public void A_shot_puts_the_gun_damage_and_ten_times_its_force_on_the_bullet_and_throws_it_along_the_muzzle()
    {
        using var f = Holding("Pistol", tune: g => { g.damage = 33; g.force = 1.5f; });

        f.Host.Tap(WeaponFixture.FireButton);
        // Gives the physics time to turn the impulse into a velocity before it is read.
        f.Host.Step(2);

        var bullet = Object.FindObjectOfType<Bullet>()!;
        Assert.Equal(33, bullet.damage);
        Assert.Equal(15f, bullet.force, 1e-4f);
        var v = bullet.GetComponent<Rigidbody>()!.velocity;
        // Impulse 1 on 50 g: 20 m/s towards the aim point straight ahead.
        Assert.Equal(20f, v.Length(), 0.5f);
        // A Z part above 0.999 keeps the flight within about 2.6 degrees of straight ahead.
        Assert.True(Vector3.Normalize(v).Z > 0.999f);
    }

    [Fact]
    public void An_unspent_bullet_is_removed_after_its_destroy_time()
    {
        using var f = Holding("Pistol", tune: g => g.bulletDestroyTime = 0.5f);
        f.Host.Tap(WeaponFixture.FireButton);
        Assert.Equal(1, f.LiveBullets);

        // The two checks, at about 0.4 s and 0.6 s after the shot, bracket the 0.5 s lifetime.
        f.Host.StepSeconds(0.4f);
        Assert.Equal(1, f.LiveBullets);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(0, f.LiveBullets);
    }

    [Fact]
    public void A_gun_without_projectile_or_shoot_point_logs_its_error()
    {
        // The shoot points are removed in the callback so that the gun already lacks them when it
        // is selected.
        using var f = new WeaponFixture(start: [1, 2], before: x => x.GunOf("Rifle").shootPoints.Clear());
        f.Select(2);
        f.Host.Step();

        Assert.Contains(f.Host.Log.Entries, e => e.level == LogLevel.Error && e.text == "No Bullet or ShootPoint found!");
    }

    [Fact]
    public void An_aimed_at_hero_gun_moves_its_aim_point_above_the_hero_and_turns_the_shooter_when_it_fires()
    {
        // The hero must exist when the gun starts: it looks him up once.
        using var f = new WeaponFixture(start: [1], hero: false, before: _ =>
            new GameObject("Target hero") { tag = "Player" }.transform.position = new Vector3(10f, 0f, 0f));
        var gun = f.GunOf("Pistol");
        gun.aimTowardsPlayer = true;
        // Lets the gun fire with no button pressed.
        gun.autoFire = true;
        gun.fireRate = 1f;
        f.Select(1);
        // Just past the 1 s fire rate, so at least one shot has gone off by the checks below.
        f.Host.StepSeconds(1.2f);

        Assert.Equal(new Vector3(10f, 1.5f, 0f), f.Aim.position);
        Assert.True(gun.bulletsInCurrentMag < 12);
        // Facing +X: a yaw of 90 degrees.
        Assert.Equal(90f, f.Carrier.transform.eulerAngles.Y, 1f);
    }

    /// <summary>
    /// Without scatter every shot has to hit, so both bounds are 1. With it, between 15 and 60 per
    /// cent may hit: the hero is in danger, but most shots can miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-1f, 0.15f, 0.6f)]
    public void Shots_aimed_at_the_hero_scatter_round_him_so_some_miss(float scatter, float fewest, float most)
    {
        using var f = new WeaponFixture(start: [1], hero: false, before: _ =>
            new GameObject("Target hero") { tag = "Player" }.transform.position = new Vector3(10f, 0f, 0f));
        var gun = f.GunOf("Pistol");
        gun.aimTowardsPlayer = true;
        // Negative: the scatter armed people are given.
        gun.aimScatter = scatter < 0f ? WeaponsDefinition.Standard.ArmedAimScatter : scatter;
        gun.totalBullets = 1000;
        f.Select(1);
        f.Host.Step();

        // A standing hero: 0.6 m wide, 1.8 m tall, seen side on from the shooter 10 m off.
        var muzzle = gun.shootPoints[0];
        var hits = 0;
        const int shots = 200;
        for (var i = 0; i < shots; i++)
        {
            // Refilled before each shot so that the magazine never runs dry in the 200 rounds,
            // which all run without a frame in between.
            gun.bulletsInCurrentMag = gun.magLimit;
            gun.Fire();
            var from = muzzle.position;
            // Read after Fire, when the muzzle points along the shot just taken.
            var dir = muzzle.forward;
            // Finds where the shot's line crosses the plane X = 10, in which the hero stands. From
            // X = 0.4 with a direction X of 0.96, t is 10.
            var t = (10f - from.X) / dir.X;
            var at = from + dir * t;
            // A positive t rules out shots that point away from the hero. Sideways he reaches 0.3
            // to either side, and upwards from his feet at 0 to 1.8.
            if (t > 0f && MathF.Abs(at.Z) <= 0.3f && at.Y is >= 0f and <= 1.8f) hits++;
        }

        Assert.InRange(hits / (float)shots, fewest, most);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gun_aimed_at_the_hero_turns_its_carrier_to_him_every_frame_without_firing(bool withAimPose)
    {
        GameObject? hero = null;
        using var f = new WeaponFixture(start: [1], hero: false, before: x =>
        {
            // Made in the callback because the gun looks the hero up only once, when it starts.
            hero = new GameObject("Target hero") { tag = "Player" };
            if (withAimPose) x.Carrier.AddComponent<IK>();
        });
        var gun = f.GunOf("Pistol");
        gun.aimTowardsPlayer = true;
        f.Select(1);
        f.Host.Step();

        // The hero runs a circle around the thug, who never pulls the trigger.
        for (var i = 0; i < 24; i++)
        {
            // Steps of 15 degrees, from 0 to 345 over the 24 rounds.
            var angle = i * 15f * MathF.PI / 180f;
            // Sine on X and cosine on Z make the angle equal to the yaw towards the hero: at i = 6
            // he stands at (8, 0, 0), a yaw of 90 degrees.
            hero!.transform.position = new Vector3(8f * MathF.Sin(angle), 0f, 8f * MathF.Cos(angle));
            f.Host.Step();
            // Checked after a single frame, so the carrier has to face him at once; a turn eased
            // over several frames would lag behind.
            Assert.Equal(i * 15f, f.Carrier.transform.eulerAngles.Y, 0.5f);
        }
        // A full magazine proves that the turning did not come from a shot.
        Assert.Equal(12, gun.bulletsInCurrentMag);
        if (withAimPose) Assert.Same(f.Aim, f.Carrier.GetComponent<IK>()!.lookAtTransform);
    }
}

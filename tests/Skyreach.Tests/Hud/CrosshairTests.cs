/*
 * Tests the HUD crosshair against the real hero, rope, weapons and damage code. Stage sets up
 * hero, camera, wall and crosshair, and hands the crosshair to the gameplay UI handler; tests then
 * act through the hero and step the host before reading the crosshair. Covered are the reach
 * colour of the cross, the marker for the hero's own hits, the ring for a gun's wait between
 * shots, and its hiding on death.
 */
using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.UI;
using Skyreach.Tests.Hero;

namespace Skyreach.Tests.Hud;

public sealed class CrosshairTests
{
    /// <summary>The hero at the origin facing +Z, a camera over his shoulder looking the same way, and the HUD's crosshair.</summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// The wall is 2 m thick and centred 1 m behind wallAt, so its near face lies exactly at
        /// wallAt. It reaches from the ground to 40 m.
        /// </summary>
        public Stage(float wallAt = 30f)
        {
            S = new HeroStage(new HeroStageOptions
            {
                Camera = (new Vector3(0.5f, 1.5f, -2.4f), Quaternion.Identity),
                Control = ControlMode.simple,
                Hud = true,
                Wall = (new Vector3(0f, 20f, wallAt + 1f), new Vector3(100f, 40f, 2f), Layers.Impact),
            });
            // Looks up the canvas that the stage creates for its HUD, so the stage must exist
            // first.
            Crosshair = CrosshairBuilder.Build(GameObject.Find("Canvas")!.transform);
            // Set before settling, so the handler already has its crosshair when the first frames
            // run.
            GameplayUIHandler.Instance!.crosshair = Crosshair;
            S.Settle();
        }

        public HeroStage S { get; }
        public Crosshair Crosshair { get; }
        public GameObject Marker => Crosshair.hitMarker!;
        public Image Ring => Crosshair.cooldownRing!;

        public void Dispose() => S.Dispose();
    }

    [Theory]
    [InlineData(30f, true)]    // a tower well within the rope's 120 m
    [InlineData(160f, false)]  // beyond it
    public void The_cross_shows_whether_the_rope_would_catch_on_what_it_rests_on(float wallAt, bool reaches)
    {
        using var f = new Stage(wallAt);
        f.S.Host.Step();
        Assert.Equal(reaches, f.Crosshair.canReach);
        // The colour must agree with canReach, as it is the only part of the answer the player
        // sees.
        Assert.Equal(reaches ? CrosshairBuilder.Reach : CrosshairBuilder.OutOfReach, f.Crosshair.cross!.color);

        // What the cross says is what the rope does.
        f.S.Fire();
        f.S.Host.Step();
        // Fires the real rope at the same wall, so prediction and result cannot drift apart:
        // caught at 30 m, not at 160 m.
        Assert.Equal(reaches, f.S.Grapple.isGrappling);
    }

    [Fact]
    public void The_cross_sits_at_the_centre_of_the_view_and_lets_the_pointer_through()
    {
        using var f = new Stage();
        var ui = f.S.Host.Engine.Service<UiSystem>();
        Assert.True(ui.TryFindWidget("CrosshairCross", out _, out var rect));
        // The middle of a 1280 × 720 view.
        Assert.Equal(new Vector2(640f, 360f), rect.center);
        // Nothing under the centre may take the pointer, or the cross would swallow clicks meant
        // for what lies behind it.
        Assert.Null(ui.Raycast(new Vector2(640f, 360f)));
    }

    [Fact]
    public void A_blow_of_the_heros_on_a_person_is_marked_for_a_moment_and_one_on_nobody_is_not()
    {
        using var f = new Stage();
        // Placed 0.9 m in front of the hero and turned towards him, close enough for a blow.
        var person = PersonTemplate.Create("Person", new Vector3(0f, 0f, 0.9f), 180f).GetComponent<NPCHealthManager>()!;
        var melee = f.S.Hero.GetComponent<MeleeCombatSystem>()!;
        f.S.Host.Step();

        // Deals the blow directly, so the test does not depend on the timing of an attack
        // animation.
        melee.ApplyDamageToTarget(10f);
        f.S.Host.Step();
        Assert.True(f.Marker.activeSelf, "the landed blow is not marked");
        // A little longer than the mark's own time, so rounding to whole frames cannot leave it
        // on.
        f.S.Host.StepSeconds(CrosshairBuilder.HitSeconds + 0.05f);
        Assert.False(f.Marker.activeSelf, "the mark stays on");

        // The same person hurt by someone else, and a blow into thin air: no mark.
        person.GetDamage(5f, null);
        Object.Destroy(person.gameObject);
        // Lets the person disappear, so that the next blow finds nobody.
        f.S.Host.Step();
        melee.ApplyDamageToTarget(10f);
        f.S.Host.Step();
        Assert.False(f.Marker.activeSelf);
    }

    [Fact]
    public void The_rocket_launchers_wait_between_shots_fills_a_ring_that_turns_red_at_a_press_too_soon()
    {
        using var f = new Stage();
        var weapons = f.S.Hero.GetComponent<WeaponManager>()!;
        var launcher = weapons.totalWeapons.Single(w => w.name == GunModels.RocketLauncherName);
        weapons.equippedWeapons.Add(launcher);
        // Points at the launcher just appended, so it has to come after the Add; Switch then draws
        // the weapon at that index.
        weapons.index = weapons.equippedWeapons.Count - 1;
        weapons.Switch();
        var gun = launcher.GetComponent<Gun>()!;
        // A known count shows whether a rocket has left: still 3 after the early press, 2 after
        // the one in time.
        gun.bulletsInCurrentMag = 3;
        f.S.Host.Step();

        // Freshly drawn, it counts up to its first shot: the ring shows the wait, filling.
        Assert.True(f.Ring.gameObject.activeSelf);
        var early = f.Ring.fillAmount;
        f.S.Host.StepSeconds(0.3f);
        // Only growth is checked, as the exact fill depends on how much of the wait the first
        // frame used up.
        Assert.True(f.Ring.fillAmount > early);
        Assert.Equal(CrosshairBuilder.Ring, f.Ring.color);

        // A press now is held back: the ring turns red, and no rocket leaves.
        f.S.Host.Tap(WeaponsDefinition.Standard.FireButton);
        Assert.True(f.Crosshair.shotHeldBack);
        Assert.Equal(CrosshairBuilder.HeldBack, f.Ring.color);
        Assert.Equal(3, gun.bulletsInCurrentMag);

        // Ready: the ring goes; a press fires.
        f.S.Host.StepSeconds(gun.fireRate);
        Assert.False(f.Ring.gameObject.activeSelf);
        f.S.Host.Tap(WeaponsDefinition.Standard.FireButton);
        Assert.Equal(2, gun.bulletsInCurrentMag);
    }

    [Fact]
    public void A_quick_gun_shows_no_ring_between_shots_it_was_ready_for()
    {
        using var f = new Stage();
        var weapons = f.S.Hero.GetComponent<WeaponManager>()!;
        weapons.index = 1; // the pistol he starts with
        weapons.Switch();
        // Time for the freshly drawn pistol to become ready; a press before that would rightly
        // bring up the ring.
        f.S.Host.StepSeconds(0.5f);
        for (var shot = 0; shot < 3; shot++)
        {
            f.S.Host.Tap(WeaponsDefinition.Standard.FireButton);
            // Checked straight after the shot, when the new wait has only begun: a wait alone must
            // not show the ring, only a press during it.
            Assert.False(f.Ring.gameObject.activeSelf, $"shot {shot}: the ring shows though no press came too soon");
            f.S.Host.StepSeconds(0.4f);
        }
    }

    [Fact]
    public void The_crosshair_goes_when_the_hero_dies()
    {
        using var f = new Stage();
        f.S.Host.Step();
        // Full opacity while he lives shows that the later 0 comes from his death.
        Assert.Equal(1f, f.Crosshair.group!.alpha);
        // Far more damage than he can have health for, without an attacker.
        f.S.Hero.GetComponent<PlayerHealthManager>()!.GetDamage(1000f, null);
        f.S.Host.Step();
        Assert.Equal(0f, f.Crosshair.group.alpha);
    }

    [Fact]
    public void The_heros_shot_that_lands_on_a_person_is_marked()
    {
        using var f = new Stage();
        PersonTemplate.Create("Person", new Vector3(0.4f, 0f, 8f), 180f);
        var weapons = f.S.Hero.GetComponent<WeaponManager>()!;
        weapons.index = 1; // the pistol he starts with
        weapons.Switch();
        // Aims the view at her, 1.3 m above the ground, since she stands slightly to the side.
        f.S.Camera.LookAt(new Vector3(0.4f, 1.3f, 8f));
        f.S.Host.StepSeconds(0.5f);

        f.S.Host.Tap(WeaponsDefinition.Standard.FireButton);
        // The mark is waited for, as the hit need not register in the frame of the shot.
        Assert.True(f.S.Host.Until(() => f.Marker.activeSelf, 60), "the shot that hit her was not marked");
    }

    [Fact]
    public void Only_the_heros_own_hits_are_marked()
    {
        using var f = new Stage();
        var person = PersonTemplate.Create("Person", new Vector3(3f, 0f, 3f), 0f).GetComponent<NPCHealthManager>()!;
        // A bare object is enough, because only who dealt the damage matters here.
        var stranger = new GameObject("Stranger");
        f.S.Host.Step();

        // Same person and same damage as the second call; the attacker is the only difference.
        Hits.Deal(person, 5f, stranger, stranger);
        f.S.Host.Step();
        Assert.False(f.Marker.activeSelf);
        Hits.Deal(person, 5f, f.S.Hero, f.S.Hero);
        f.S.Host.Step();
        Assert.True(f.Marker.activeSelf);
        // Both hits of 5 took effect, so the first one went unmarked because of its attacker and
        // not because it failed.
        Assert.Equal(person.maxHealth - 10f, person.health);
    }
}

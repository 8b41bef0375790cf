/*
 * Exercises the hero's laser: where the beam runs, what it costs, what forbids it and what it does
 * to the things it meets. LaserFixture sets up hero, camera and laser, and its Hold() sets the
 * button and steps the host frame by frame, so durations are counted in whole frames. Block() puts
 * a target in the line of view and Hurtable() gives an object a health double that records its
 * hits. Unless turned, the camera looks along +Z from (0, 1.6, -3), so expected points can be
 * worked out by hand.
 */
using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Combat.Laser;

public sealed class LaserAttackTests
{
    /// <summary>
    /// Equal to the fixture's frame time, so Hold(Frame) runs exactly one step.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_beam_runs_from_the_head_to_the_point_under_the_view_and_goes_with_the_button()
    {
        using var f = new LaserFixture();
        f.Block(10f);
        f.Host.Step();

        f.Hold(0.1f);
        Assert.True(f.BeamOn);
        var beam = f.Laser.laserObj!.GetComponent<BeamEffect>()!;
        Assert.Equal(50f, beam.maxLength);
        Assert.True(Vector3.Distance(f.Head.position, beam.start) < 1e-3f);
        // The aim comes from the camera, whose level ray at height 1.6 meets the near face at z =
        // 10, while the beam starts at the head at 1.7 and so slopes slightly down.
        Assert.True(Vector3.Distance(new Vector3(0f, 1.6f, 10f), beam.end) < 1e-3f);
        Assert.True(Vector3.Dot(f.Laser.laserObj.transform.forward, Vector3.Normalize(beam.end - beam.start)) > 0.999f);

        // Released, the beam object is removed.
        var old = f.Laser.laserObj;
        f.Hold(Frame, pressed: false);
        f.Host.Step();
        Assert.False(f.BeamOn);
        Assert.False(old.IsAlive());
    }

    [Fact]
    public void The_beam_passes_through_trigger_volumes_to_the_solid_target_behind_them()
    {
        using var f = new LaserFixture();
        var (_, face) = f.Block(10f);
        var target = LaserFixture.Hurtable(face.gameObject, 50f);
        // A gun pickup lying in the line of sight and a mission marker the hero stands in.
        foreach (var (z, size) in new[] { (4f, 0.6f), (0f, 8f) })
        {
            var volume = new GameObject("Volume") { layer = Layers.Pickups };
            volume.transform.position = new Vector3(0f, 1.6f, z);
            var box = volume.AddComponent<BoxCollider>();
            // The small box spans z 3.7 to 4.3, across the view; the large one spans -4 to 4 and
            // encloses both hero and camera.
            box.size = new Vector3(size);
            box.isTrigger = true;
            // The volumes could be hurt too, so a beam that stopped at one would leave a recorded
            // hit.
            LaserFixture.Hurtable(volume, 50f);
        }
        f.Host.Step();

        f.Hold(0.5f);

        var beam = f.Laser.laserObj!.GetComponent<BeamEffect>()!;
        // The end lies on the solid face at 10, not on the first volume's side.
        Assert.Equal(10f, beam.end.Z, 3);
        Assert.True(target.health < 50f, "the target behind the volumes was not burned");
        Assert.All(Object.FindObjectsOfType<Skyreach.Tests.Combat.Melee.TargetDouble>().Where(t => t.name == "Volume"),
            t => Assert.Empty(t.Hits));
    }

    [Fact]
    public void With_nothing_in_view_the_beam_aims_at_the_end_point_range_ahead_of_the_camera()
    {
        using var f = new LaserFixture();
        f.Hold(0.1f);

        var beam = f.Laser.laserObj!.GetComponent<BeamEffect>()!;
        Assert.Equal("Laser End", f.Laser.endPoint!.name);
        // Being a child of the camera, the end point turns with the view. It lies at -3 + 50 = 47.
        Assert.Same(f.Camera, f.Laser.endPoint.parent);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.6f, 47f), beam.end) < 1e-3f);
    }

    [Fact]
    public void One_energy_lasts_half_a_second_and_the_beam_stays_off_until_energy_comes_back()
    {
        using var f = new LaserFixture(maxEnergy: 1f, regainAfterSeconds: 2f);
        var frames = 0;
        for (var i = 0; i < 60; i++)
        {
            f.Hold(Frame);
            if (f.BeamOn) frames++;
        }
        // 2 energy a second: 30 frames, plus the frame that spends the last sliver.
        Assert.InRange(frames, 30, 31);
        // Energy may end slightly below zero, as a frame's cost of about 0.033 need not match what
        // is left.
        Assert.True(f.Health.currentEnergy <= 0f);
        Assert.False(f.Laser.canAttack);

        // Still held, within the regain wait: nothing.
        f.Hold(1.2f);
        // Energy ran out near 0.5 s, so by now about 1.7 s have passed, still short of the 2 s
        // wait.
        Assert.False(f.BeamOn);

        // Released past the wait since the last spend, energy returns and the button fires again.
        f.Hold(1.5f, pressed: false);
        Assert.True(f.Health.currentEnergy > 0f);
        f.Hold(Frame);
        Assert.True(f.BeamOn);
    }

    [Fact]
    public void Releasing_and_pressing_within_the_regain_wait_gives_back_no_energy()
    {
        using var f = new LaserFixture(maxEnergy: 10f, regainAfterSeconds: 2f);
        f.Hold(1f);
        var spent = f.Health.currentEnergy;
        // One second at 2 energy a second: 10 - 2 = 8.
        Assert.InRange(spent, 7.9f, 8.1f);

        f.Hold(1.5f, pressed: false);
        Assert.Equal(spent, f.Health.currentEnergy);

        f.Hold(0.5f);
        // Half a second more costs 1. Had the release refunded anything, the result would lie
        // above this range.
        Assert.InRange(f.Health.currentEnergy, spent - 1.1f, spent - 0.9f);

        // Past the wait, energy comes back at 2 a second.
        f.Hold(3f, pressed: false);
        // Of the 3 s released, the first 2 are the wait and the last gives back 2: 7 + 2 = 9.
        Assert.InRange(f.Health.currentEnergy, 8.9f, 9.2f);
    }

    [Theory]
    [InlineData("isSprinting")]
    [InlineData("isHoldingWeapon")]
    [InlineData("grapple")]
    [InlineData("isCrawling")]
    public void A_forbidding_state_removes_the_beam_at_the_next_update_and_clears_the_input(string parameter)
    {
        using var f = new LaserFixture();
        f.Hold(0.2f);
        var beam = f.Laser.laserObj;
        Assert.True(beam.IsAlive());

        f.Animator.SetBool(parameter, true);
        // The button is still pressed in this frame, so the state has to win over the input and
        // clear it.
        f.Laser.SetLaserInput(true);
        f.Host.Step();

        Assert.False(beam.IsAlive());
        Assert.False(f.Laser.startLaser);
        Assert.False(f.Laser.canAttack);
        var energy = f.Health.currentEnergy;
        f.Hold(0.5f);
        Assert.False(f.BeamOn);
        // Half a second is shorter than the regain wait, so returning energy cannot hide a spend
        // here.
        Assert.Equal(energy, f.Health.currentEnergy);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_shoves_the_body_and_burns_the_health_beside_it()
    {
        using var f = new LaserFixture();
        // The body sits on the root and the collider on its child, and both get a health. The one
        // beside the body has to take the damage.
        var (car, panel) = f.Block(10f, mass: 1000f);
        var carHealth = LaserFixture.Hurtable(car, 100f);
        var panelHealth = LaserFixture.Hurtable(panel.gameObject, 100f);
        f.Host.Step();

        f.Hold(1f);

        // 10 damage a second for about a second, every bit from the hero.
        Assert.InRange(carHealth.Hits.Sum(h => h.amount), 9.6f, 10.2f);
        Assert.All(carHealth.Hits, h => Assert.Same(f.Hero, h.attacker));
        Assert.Empty(panelHealth.Hits);
        // Pushed into its face, away from the beam.
        var v = car.GetComponent<Rigidbody>()!.velocity;
        // A plain force of 60 on 1000 kg would reach only 0.06 m/s in a second, so the shove
        // cannot be weakened by mass in that way.
        Assert.True(v.Z > 10f, $"velocity {v}");
        Assert.True(MathF.Abs(v.X) < 0.01f * v.Z && MathF.Abs(v.Y) < 0.01f * v.Z, $"velocity {v}");
    }

    [Fact]
    public void A_dead_target_is_still_shoved_but_takes_no_more_damage()
    {
        using var f = new LaserFixture();
        var (body, _) = f.Block(10f, mass: 80f);
        // Dead from the start: damage depends on the target's health, the shove does not.
        var health = LaserFixture.Hurtable(body, 0f);
        f.Host.Step();

        f.Hold(0.3f);

        Assert.Empty(health.Hits);
        Assert.True(body.GetComponent<Rigidbody>()!.velocity.Z > 1f);
    }

    [Fact]
    public void Burning_a_static_target_stops_once_its_health_reaches_zero()
    {
        using var f = new LaserFixture();
        var (_, face) = f.Block(10f);
        // No mass was given, so there is no body and the health is looked for on the collider's
        // own object. At 10 / 60 a frame, 2 health lasts 12 hits; a 13th covers rounding.
        var health = LaserFixture.Hurtable(face.gameObject, 2f);
        f.Host.Step();

        f.Hold(1f);

        // 10 a second burns 2 in 0.2 s; after that the dead target takes nothing.
        Assert.InRange(health.Hits.Count, 12, 13);
        Assert.True(health.health <= 0f);
    }

    [Fact]
    public void The_hero_faces_the_camera_heading_only_while_the_beam_is_on()
    {
        using var f = new LaserFixture();
        // The camera also looks 20 degrees down; the hero may take over the 90 degree heading but
        // not the tilt.
        f.Camera.rotation = Rot.Euler(20f, 90f, 0f);

        f.Hold(0.1f);
        var e = Rot.EulerAngles(f.Hero.transform.rotation);
        Assert.InRange(e.Y, 89.9f, 90.1f);
        // An angle just under zero can read as nearly 360, so the difference is measured around
        // the circle.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, e.X)) < 0.1f && MathF.Abs(Mathf.DeltaAngle(0f, e.Z)) < 0.1f);

        f.Hold(0.1f, pressed: false);
        // Turned back by hand with the beam already off: if the laser still steered him, the next
        // frames would bring back the 90 degrees.
        f.Hero.transform.rotation = Quaternion.Identity;
        f.Hold(0.1f, pressed: false);
        Assert.Equal(Quaternion.Identity, f.Hero.transform.rotation);
    }
}

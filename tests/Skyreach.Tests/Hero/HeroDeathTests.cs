/*
 * Checks what the hero's death does to his controls, body, weapons and camera. Each test builds a
 * HeroStage, brings the hero into a known state, kills him through PlayerHealthManager.GetDamage
 * and then steps the host to see what still acts. From then on the visible body is the ragdoll, so
 * its fall is read from the hips bone, while the hero's own transform stays where he died.
 */
using System.Numerics;
using Skyreach.Characters;
using Skyreach.Combat;
using Skyreach.Hero;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Hero;

public class HeroDeathTests
{
    private static HeroStage Stage(Vector3? heroAt = null) => new(new HeroStageOptions
    {
        Camera = (new Vector3(0f, 3f, -6f), Quaternion.Identity),
        Control = ControlMode.simple,
        HeroAt = heroAt ?? Vector3.Zero,
    });

    private static void Kill(HeroStage s) => s.Hero.GetComponent<PlayerHealthManager>()!.GetDamage(1000f, null);

    private static Transform Hips(HeroStage s) => s.Hero.GetComponent<HumanoidRig>()!.GetBone(HumanBodyBones.Hips)!;

    [Fact]
    public void Control_stops_in_the_frame_he_dies_and_he_falls_as_a_ragdoll_where_he_stood()
    {
        using var s = Stage();
        s.Settle();
        // Running forward.
        s.Stick(0f, 1f);
        s.Host.StepSeconds(0.5f);
        // Without real speed before the kill, standing still afterwards would prove nothing.
        Assert.True(s.Body.velocity.Length() > 1f, "the control case: he was running");

        Kill(s);
        // No frame runs between Kill and these checks, so the components and the Animator must be
        // switched off within the GetDamage call itself.
        foreach (var c in new Behaviour[] { s.User, s.Motor, s.Others, s.Gliding, s.Crawling, s.Grapple,
                     s.Hero.GetComponent<MeleeCombatSystem>()!, s.Hero.GetComponent<LaserAttack>()!, s.Hero.GetComponent<WeaponManager>()! })
            Assert.False(c.enabled, $"{c.GetType().Name} still runs after his death");
        Assert.False(s.Animator.enabled);
        var at = s.Position;
        // Taken before any step, while the bones still hold the running pose, as the height to
        // measure the fall from.
        var standingHips = Hips(s).position.Y;

        // Still running, punching and firing the rope.
        s.Host.Press("Fire3");
        s.Host.Press("Fire1");
        s.Host.StepSeconds(2f);

        Assert.True(Vector3.Distance(at, s.Position) < 1e-3f, $"the dead body walked from {at} to {s.Position}");
        Assert.False(s.Grapple.isGrappling);
        Assert.True(Hips(s).position.Y < standingHips - 0.5f, $"the hips stayed up at {Hips(s).position.Y}");
        Assert.True(Hips(s).position.Y > s.GroundTop - 0.1f, "the body fell through the ground");
    }

    [Fact]
    public void Killed_in_the_air_he_keeps_falling_and_nothing_holds_him_up()
    {
        // Falling from 30 m leaves room for the 1.5 s of this test: plain gravity covers about 11
        // m in that time. Settle is not called, as it waits for the ground.
        using var s = Stage(new Vector3(0f, 30f, 0f));
        s.Host.StepSeconds(0.5f);
        var falling = s.Body.velocity.Y;
        Assert.True(falling < -3f, "the control case: he was falling");
        var hipsBefore = Hips(s).position.Y;

        Kill(s);
        s.Host.StepSeconds(1f);

        // From a fall already at −v: at least v × 1 s + g / 2.
        var drop = hipsBefore - Hips(s).position.Y;
        // With v above 3 m/s, a free fall adds v + 4.9 m in the second; asking for v + 4 leaves
        // some room, yet fails if the speed is lost at death.
        Assert.True(drop > -falling + 4f, $"the body dropped only {drop} m in a second");
    }

    [Fact]
    public void A_dead_hero_fires_and_reloads_nothing()
    {
        using var s = Stage();
        var weapons = s.Hero.GetComponent<WeaponManager>()!;
        s.Settle();
        var rifle = weapons.totalWeapons.Single(w => w.name == "Rifle");
        weapons.equippedWeapons.Add(rifle);
        weapons.index = weapons.equippedWeapons.Count - 1;
        // Switch comes after index is set to the rifle just added at the end of the list.
        weapons.Switch();
        var gun = rifle.GetComponent<Gun>()!;
        gun.bulletsInCurrentMag = 0;
        s.Host.StepSeconds(0.2f);

        Kill(s);
        // Clears any reload begun on the empty magazine before death and loads five rounds. From
        // here a shot would lower the count and a new reload would raise the Animator's flag.
        gun.isReloading = false;
        s.Animator.SetBool("isReloading", false);
        gun.bulletsInCurrentMag = 5;
        s.Host.Press("Fire3");
        s.Host.StepSeconds(1f);

        Assert.Equal(5, gun.bulletsInCurrentMag);
        Assert.False(s.Animator.GetBool("isReloading"));
    }

    [Fact]
    public void The_camera_stays_on_the_falling_body()
    {
        using var s = Stage();
        var cam = s.Camera.gameObject.AddComponent<PlayerCamera>();
        s.Settle();

        Kill(s);
        s.Host.StepSeconds(2f);

        // The camera must follow the hips, because the hero's root does not move with the ragdoll.
        Assert.Same(Hips(s), cam.target);
        Assert.Equal(HeroDeath.CameraDistance, cam.cameraDistance);
        // The body is in the middle part of the view, in front of the camera.
        var to = Vector3.Normalize(Hips(s).position - s.Camera.position);
        // Both vectors have length 1, so a dot product above cos 20° ≈ 0.94 means the hips are
        // within 20° of the view's centre, and also in front.
        Assert.True(Vector3.Dot(to, s.Camera.forward) > MathF.Cos(20f * MathF.PI / 180f), $"the body is off the view's centre: {to} vs {s.Camera.forward}");
    }
}

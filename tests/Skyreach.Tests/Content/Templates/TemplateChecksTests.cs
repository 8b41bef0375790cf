/*
 * Checks that the game's templates build complete objects and that their checks name whatever is
 * missing. The tests follow one pattern: build an object, take away or spoil one part, run the
 * template's check and look for the message about that part. BrokenHero lists the damage for the
 * hero, and the other templates are covered one after another in a single test. Each test opens
 * its own HeadlessHost before building anything, with a fixed seed so that runs repeat.
 */
using System.Numerics;
using Skyreach.Characters;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Content.Templates;

public class TemplateChecksTests
{
    [Fact]
    public void Every_template_of_the_game_builds_and_passes_its_checks()
    {
        using var host = new HeadlessHost(seed: 3);
        var checks = TemplateChecks.RunAll();
        // Assert.All passes on an empty list, so the count guards against checks that were never
        // run. It has to change when a template joins or leaves RunAll.
        Assert.Equal(15, checks.Count);
        Assert.All(checks, c => Assert.True(c.Problems.Count == 0, c.ToString()));
    }

    /// <summary>
    /// A row holds a description, the damage to do to a finished hero, and a text that one of the
    /// reported problems must contain. Some rows clear a reference and others destroy the component
    /// or bone itself, so the check has to notice both kinds of loss.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string> BrokenHero() => new()
    {
        { "a gun without a muzzle", h => Gun(h, "Pistol").shootPoints.Clear(), "the Pistol gun has no shoot point" },
        { "a gun without a projectile", h => Gun(h, "Rifle").bulletTemplate = null, "the Rifle gun's projectile template is missing" },
        { "a gun without its shot", h => Gun(h, "RocketLauncher").fireClip = null, "the RocketLauncher gun's fire sound is missing" },
        { "no animator controller", h => h.GetComponent<Animator>()!.runtimeAnimatorController = null, "no animator controller" },
        { "no capsule", h => Object.DestroyImmediate(h.GetComponent<CapsuleCollider>()), "the hero has no CapsuleCollider" },
        { "no body", h => h.GetComponent<HumanoidRig>()!.Body!.sharedMesh = null, "the hero's body is missing" },
        { "no head", h => Object.DestroyImmediate(h.GetComponent<HumanoidRig>()!.GetBone(HumanBodyBones.Head)!.gameObject), "Head bone is missing" },
        { "a laser with no beam", h => h.GetComponent<LaserAttack>()!.laserTemplate = null, "the laser's beam template is missing" },
        { "a rope from nowhere", h => h.GetComponent<GrappleSystem>()!.ropeStartPoint = null, "the grapple's rope start is missing" },
        { "one footstep", h => h.GetComponent<ThirdPersonCharacter>()!.m_FootstepSounds = [h.GetComponent<ThirdPersonCharacter>()!.m_FootstepSounds[0]], "footstep clips" },
        { "silent fists", h => h.GetComponent<MeleeCombatSystem>()!.hitSounds.Clear(), "the fists' hit sounds is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenHero))]
    public void A_hero_missing_a_part_fails_its_check_naming_the_part(string what, Action<GameObject> breakIt, string named)
    {
        using var host = new HeadlessHost(seed: 3);
        var hero = HeroTemplate.Build();
        // The intact hero must have no problems; otherwise the message looked for below might have
        // been there before the damage.
        Assert.Empty(HeroTemplate.Check(hero).Problems);
        breakIt(hero);
        var check = HeroTemplate.Check(hero);
        // One matching problem is enough, because losing a part such as the head may bring up
        // further messages.
        Assert.True(check.Problems.Any(p => p.Contains(named, StringComparison.Ordinal)), $"{what}: {check}");
        // The same findings must also work as an exception, which is how a build stops on them.
        var e = Assert.Throws<InvalidOperationException>(check.ThrowIfAny);
        Assert.StartsWith("The hero template is not valid: ", e.Message);
    }

    [Fact]
    public void Building_a_hero_from_a_weapon_set_that_lost_its_bullet_is_a_build_error()
    {
        using var host = new HeadlessHost(seed: 3);
        // Build is given no weapon set and draws on WeaponTemplates.Current, so the bullet is
        // destroyed there. It has to be gone before Build runs, hence the immediate form.
        Object.DestroyImmediate(WeaponTemplates.Current.bullet);
        var e = Assert.Throws<InvalidOperationException>(() => HeroTemplate.Build());
        Assert.Contains("the Pistol gun's projectile template is missing", e.Message);
    }

    [Fact]
    public void The_other_templates_name_their_missing_parts()
    {
        using var host = new HeadlessHost(seed: 3);
        var car = ParkedCarTemplate.Create("Car", Vector3.Zero, 0f);
        car.GetComponent<VehicleHealthManager>()!.explosionEffect = null;
        // Problems is a collection, so Assert.Contains needs an entry equal to the whole sentence
        // here, unlike the part of a message matched in the hero tests.
        Assert.Contains("the car's explosion is missing", ParkedCarTemplate.Check(car).Problems);

        var person = PersonTemplate.Create("Person", new Vector3(5f, 0f, 0f), 0f);
        person.GetComponent<NPCHealthManager>()!.cashPickup = null;
        Assert.Contains("the person's cash pickup is missing", PersonTemplate.Check(person).Problems);
        // The person is still without its cash pickup, so the check now has at least two findings
        // and must not stop at the first.
        Object.DestroyImmediate(person.GetComponent<Skyreach.Platform.Rendering.SkinnedMeshRenderer>());
        Assert.Contains("the person's body is missing", PersonTemplate.Check(person).Problems);

        // The pickup and the blast are copies, so spoiling them leaves the shared templates
        // intact.
        var cash = Object.Instantiate(HealthTemplates.CashPickup);
        cash.GetComponent<BoxCollider>()!.isTrigger = false;
        Assert.Contains("the cash pickup's collider is not a trigger", HealthTemplates.CheckCashPickup(cash).Problems);

        var blast = Object.Instantiate(HealthTemplates.Explosion);
        blast.GetComponent<ExplosionFlash>()!.flash = null;
        Assert.Contains("the explosion flash's light is missing", HealthTemplates.CheckExplosion(blast).Problems);

        // The weapon set is edited in place, not copied, so this step comes last, where nothing
        // after it in the test reads the renamed pickup.
        var weapons = WeaponTemplates.Current;
        weapons.riflePickup.GetComponent<IdentifiableGun>()!.weaponName = "Pistol";
        Assert.Contains("the Rifle pickup names 'Pistol'", weapons.Check().Problems);
    }

    [Fact]
    public void A_person_from_the_template_cries_out_where_it_falls()
    {
        using var host = new HeadlessHost(seed: 3);
        var person = PersonTemplate.Create("Person", Vector3.Zero, 0f);
        host.Step();
        var health = person.GetComponent<NPCHealthManager>()!;
        health.Die();
        var source = person.GetComponent<AudioSource>()!;
        // No frame runs between Die and this line, so Die itself must have started the sound.
        Assert.True(source.isPlaying);
        // Any of the death cries will do; the test does not depend on which one was picked.
        Assert.Contains(source.clip, Skyreach.Content.Assets.Sounds.DeathCries);
        // A blend of 1 makes the sound fully positional, so it is heard from where the person
        // fell.
        Assert.Equal(1f, source.spatialBlend);

        // Without the source the cry could not play, and the check has to say so.
        Object.DestroyImmediate(source);
        Assert.Contains("the person's death sounds have no audio source to play on", PersonTemplate.Check(person).Problems);
    }

    /// <summary>
    /// Passing true includes inactive children, so guns that are not in hand are found too. Single
    /// throws if the hero has no gun of that name or more than one.
    /// </summary>
    private static Gun Gun(GameObject hero, string name) =>
        hero.GetComponentsInChildren<Gun>(true).Single(g => g.weaponName == name);
}

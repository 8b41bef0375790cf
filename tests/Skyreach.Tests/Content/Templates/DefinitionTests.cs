/*
 * Checks that the standard definitions pass their own validation, that damaged copies are refused
 * with a useful message, and that the hero template obeys its definition. Broken supplies the
 * damaged copies, each made from a standard definition with one value replaced, and
 * A_broken_definition_fails_with_a_message_naming_the_value runs them. The last test goes through
 * HeroTemplate.Build, where the values must arrive in the components and a bad definition must
 * stop the build.
 */
using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Content.Templates;

public class DefinitionTests
{
    /// <summary>
    /// The tests derive variants with "with" expressions, which copy the record and leave this
    /// shared instance as it was.
    /// </summary>
    private static readonly HeroDefinition Hero = HeroDefinition.Standard;
    private static readonly WeaponsDefinition Weapons = WeaponsDefinition.Standard;

    [Fact]
    public void Every_standard_definition_is_valid()
    {
        // Validate reports by throwing, so no assertion is needed; the first invalid definition
        // ends the test and hides the state of those after it.
        HeroDefinition.Standard.Validate();
        WeaponsDefinition.Standard.Validate();
        PersonDefinition.Standard.Validate();
        ParkedCarDefinition.Standard.Validate();
        ExplosionDefinition.Standard.Validate();
        CashPickupDefinition.Standard.Validate();
        WantedLevelsDefinition.Standard.Validate();
        BikeDefinition.Standard.Validate();
        HelicopterDefinition.Standard.Validate();
    }

    /// <summary>
    /// A row holds a description for the failure message, the action that must throw, and a text
    /// the exception must contain. Several values sit just past a rule: a chance of 11 exceeds ten
    /// tenths, and a StrikeMask of -1 has all bits set, so it includes the thrower's own layer.
    /// Gears of 12, 10, 38 fail at gear 2 because 10 is below 12, while 12, 20 do climb but end too
    /// low for the top speed. The copy is made inside the lambda, so nothing is built or validated
    /// until the test runs it.
    /// </summary>
    public static TheoryData<string, Action, string> Broken() => new()
    {
        { "a glide that does not move", () => (Hero with { Gliding = Hero.Gliding with { ForwardSpeed = -1f } }).Validate(), "Gliding.ForwardSpeed" },
        { "a pull that skips the arrival zone", () => (Hero with { Grapple = Hero.Grapple with { MoveSpeed = 12f } }).Validate(), "Grapple.MoveSpeed" },
        { "nothing to climb", () => (Hero with { Crawling = Hero.Crawling with { ClimbableLayers = 0 } }).Validate(), "Crawling.ClimbableLayers" },
        { "a rope of no segments", () => (Hero with { Rope = Hero.Rope with { Quality = 0 } }).Validate(), "Rope.Quality" },
        { "a start gun the holder lacks", () => (Hero with { Weapons = Hero.Weapons with { StartWeapons = [9] } }).Validate(), "StartWeapons" },
        { "a giant of a hero", () => (Hero with { Look = Hero.Look with { Body = Hero.Look.Body with { Height = 3f } } }).Validate(), "Look" },
        { "a capsule shorter than its caps", () => (Hero with { Body = Hero.Body with { CapsuleHeight = 0.4f } }).Validate(), "Body.CapsuleHeight" },
        { "a gun with an empty magazine", () => (Weapons with { Guns = [Weapons.Guns[0] with { magLimit = 0 }] }).Validate(), "magLimit" },
        { "two guns of one name", () => (Weapons with { Guns = [Weapons.Guns[0], Weapons.Guns[0]] }).Validate(), "share a name" },
        { "a weightless bullet", () => (Weapons with { Bullet = Weapons.Bullet with { Mass = 0f } }).Validate(), "Bullet.Mass" },
        { "nobody to dress", () => (PersonDefinition.Standard with { Looks = [] }).Validate(), "Looks" },
        { "a crowd of heroes", () => (PersonDefinition.Standard with { Looks = [Skyreach.Characters.LookKind.Hero] }).Validate(), "Looks" },
        { "fists that reach past the gun", () => (PersonDefinition.Standard with { MeleeAttackRange = 20f }).Validate(), "MeleeAttackRange" },
        { "a chance beyond ten tenths", () => (PersonDefinition.Standard with { ArmedProbability = 11 }).Validate(), "ArmedProbability" },
        { "blows that strike their thrower", () => (PersonDefinition.Standard with { StrikeMask = -1 }).Validate(), "StrikeMask" },
        { "a parked car of no model", () => (ParkedCarDefinition.Standard with { Models = [] }).Validate(), "Models" },
        { "a flash that never fades", () => (ExplosionDefinition.Standard with { FlashSeconds = 0f }).Validate(), "FlashSeconds" },
        { "cash nobody can walk over", () => (CashPickupDefinition.Standard with { TriggerSize = Vector3.Zero }).Validate(), "TriggerSize" },
        { "a boost that slows the bike", () => (BikeDefinition.Standard with { BoostPower = 1000f }).Validate(), "BoostPower" },
        { "a bike whose gears do not climb", () => (BikeDefinition.Standard with { GearSpeeds = [12f, 10f, 38f] }).Validate(), "gear 2" },
        { "a bike that cannot reach its top speed", () => (BikeDefinition.Standard with { GearSpeeds = [12f, 20f] }).Validate(), "top gear" },
        { "a bike that sits on its springs' stops", () => (BikeDefinition.Standard with { Springs = 5000f }).Validate(), "Travel" },
        { "a stand that lays the bike down", () => (BikeDefinition.Standard with { StandLean = 40f }).Validate(), "StandLean" },
        { "a helicopter that never lifts off", () => (HelicopterDefinition.Standard with { MoveOnPercentage = 1.5f }).Validate(), "MoveOnPercentage" },
        { "a tail rotor in the main rotor's disc", () => (HelicopterDefinition.Standard with { TailLength = 4.5f }).Validate(), "tail rotor" },
        { "a helicopter quieter moving than idling", () => (HelicopterDefinition.Standard with { MovingPitch = 0.5f }).Validate(), "MovingPitch" },
        { "too few stars", () => (WantedLevelsDefinition.Standard with { Stars = [(1, 0, 2, 20)] }).Validate(), "fewer than the 5 levels" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_definition_fails_with_a_message_naming_the_value(string what, Action validate, string named)
    {
        // Assert.Throws accepts exactly this exception type, so a null reference or an index error
        // inside Validate does not count as a refusal.
        var e = Assert.Throws<InvalidOperationException>(validate);
        // Both parts are needed: the name shows that the intended rule fired and not some other
        // one, and "is not valid" keeps the common wording. The match is case-sensitive, so
        // renaming a definition's property means changing its row above.
        Assert.True(e.Message.Contains(named, StringComparison.Ordinal) && e.Message.Contains("is not valid", StringComparison.Ordinal),
            $"{what}: {e.Message}");
    }

    [Fact]
    public void The_hero_template_applies_its_definition_and_refuses_a_broken_one()
    {
        using var host = new HeadlessHost();
        // The two changes lie in different sections of the definition and end in different
        // components, so a template that passes on one section and ignores the other fails.
        var shortRope = Hero with { Grapple = Hero.Grapple with { Range = 30f }, Crawling = Hero.Crawling with { Speed = 2f } };
        var hero = HeroTemplate.Build(shortRope);
        Assert.Equal(30f, hero.GetComponent<GrappleSystem>()!.grappleRange);
        Assert.Equal(2f, hero.GetComponent<WallCrawlingSystem>()!.crawlSpeed);

        // A laser range of zero has to stop Build itself; the caller gets an exception and no
        // hero, without having to call Validate first.
        Assert.Throws<InvalidOperationException>(() => HeroTemplate.Build(Hero with { Laser = Hero.Laser with { Range = 0f } }));
    }
}

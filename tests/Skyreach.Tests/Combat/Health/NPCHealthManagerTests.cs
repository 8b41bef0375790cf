/*
 * Pins down how a person loses health, reacts to a hit, dies, drops cash and adds to the wanted
 * count. The tests build a HealthFixture, step its host once so the components have started, and
 * then call GetDamage, Die or OnCollisionEnter by hand; one test instead lets a driven car reach
 * the person through physics. Results are read from the person, from the fixture's kill count and
 * from the tagged cash objects in the scene. CruiseControl is the helper that keeps that car at a
 * known speed until contact.
 */
using System.Numerics;
using Skyreach.Characters;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Hero;

namespace Skyreach.Tests.Combat.Health;

public class NPCHealthManagerTests
{
    [Fact]
    public void A_person_at_one_health_turns_to_the_shot_reacts_and_dies_in_the_same_call()
    {
        // The host, scene and kill count belong to the fixture, so disposing it at the end of the
        // test keeps one test's objects out of the next.
        using var f = new HealthFixture();
        var npc = f.Person(new Vector3(2f, 0f, 2f));
        var hits = 0;
        var deaths = 0;
        npc.OnGetDamage.AddListener(() => hits++);
        npc.OnDie.AddListener(() => deaths++);
        f.Host.Step();
        // Written after the step that starts the components, so nothing done at start-up can
        // replace the value.
        npc.health = 1f;

        // The shooter stands up and to the right-front: yaw 45 degrees, no pitch from the height.
        var bullet = new GameObject("Bullet");
        // From (2, 0, 2) to (5, 3, 5) the offset is (3, 3, 3). Dropping the height leaves 3 right
        // and 3 forward, a yaw of 45 degrees; keeping it would tip the body and show up in X.
        bullet.transform.position = new Vector3(5f, 3f, 5f);
        npc.GetDamage(25f, bullet);

        var euler = Rot.EulerAngles(npc.transform.rotation);
        Assert.Equal(45f, euler.Y, 3);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        // No step runs between the hit and this check, so GetDamage itself has to switch the
        // animator state.
        Assert.True(npc.GetComponent<Skyreach.Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("HitReaction"));
        Assert.Equal((1, 1), (hits, deaths));
        Assert.False(npc.isAlive);
        // 1 - 25 = -24: health is not clamped at zero, and the overkill stays readable.
        Assert.Equal(-24f, npc.GetCurrentHealth());
        Assert.Equal(1, f.Wanted.CurrentKillCount);
    }

    [Fact]
    public void A_second_hit_on_the_dead_changes_nothing()
    {
        using var f = new HealthFixture();
        var npc = f.Person(Vector3.Zero);
        var hits = 0;
        npc.OnGetDamage.AddListener(() => hits++);
        f.Host.Step();
        // 100 - 150 = -50. A null attacker is accepted, and this first hit both kills and fixes
        // the values that the second must leave alone.
        npc.GetDamage(150f, null);
        // The number of notes is random, so the count after the first death is kept and compared
        // with itself instead of with a fixed figure.
        var cash = f.CashOnTheGround();
        var rotation = npc.transform.rotation;

        var attacker = new GameObject("Attacker");
        // Facing this point from the origin would take a yaw of about -76 degrees, so a corpse
        // that still turned to its attacker would fail the rotation check.
        attacker.transform.position = new Vector3(-4f, 0f, 1f);
        npc.GetDamage(10f, attacker);

        Assert.Equal(-50f, npc.health);
        Assert.Equal(1, hits);
        Assert.Equal(1, f.Wanted.CurrentKillCount);
        Assert.Equal(cash, f.CashOnTheGround());
        Assert.Equal(rotation, npc.transform.rotation);
    }

    [Fact]
    public void A_hit_that_leaves_health_runs_no_death()
    {
        using var f = new HealthFixture();
        var npc = f.Person(Vector3.Zero);
        f.Host.Step();
        npc.GetDamage(40f, null);
        Assert.True(npc.isAlive);
        // 100 - 40 = 60, still above zero, so neither the kill count nor the cash drop may run.
        Assert.Equal(60f, npc.health);
        Assert.Equal(0, f.Wanted.CurrentKillCount);
        Assert.Equal(0, f.CashOnTheGround());
    }

    [Fact]
    public void Dropped_cash_is_zero_to_three_copies_scattered_around_the_body_and_every_count_occurs()
    {
        var seen = new HashSet<int>();
        // One death shows one count, so a fresh fixture is built per seed and the counts are
        // gathered in a set. The seeds are fixed, which makes the outcome repeatable.
        for (var seed = 1; seed <= 40; seed++)
        {
            using var f = new HealthFixture(seed);
            var at = new Vector3(10f, 2f, -3f);
            var npc = f.Person(at);
            f.Host.Step();
            npc.GetDamage(1000f, null);
            var copies = GameObject.FindGameObjectsWithTag(HealthTemplates.CashTag);
            Assert.InRange(copies.Length, 0, 3);
            seen.Add(copies.Length);
            foreach (var c in copies)
            {
                // Offsets are taken from the body, which stands at a height of 2, so a copy lies
                // at 2.1. X and Z may stray half a metre either way, while the lift of 0.1 is
                // constant.
                var d = c.transform.position - at;
                Assert.InRange(d.X, -0.5f, 0.5f);
                Assert.InRange(d.Z, -0.5f, 0.5f);
                Assert.Equal(0.1f, d.Y, 4);
                Assert.Equal(Quaternion.Identity, c.transform.rotation);
            }
        }
        // Set equality checks both directions: 0, 1, 2 and 3 must each turn up in the 40 runs, and
        // nothing else may.
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, seen);
    }

    [Fact]
    public void The_same_seed_drops_the_same_cash()
    {
        // A run owns its fixture and copies the positions into an array before that fixture is
        // disposed, so the second run starts from the same seed in a new scene.
        Vector3[] Drop()
        {
            using var f = new HealthFixture(seed: 77);
            var npc = f.Person(Vector3.Zero);
            f.Host.Step();
            npc.GetDamage(1000f, null);
            return GameObject.FindGameObjectsWithTag(HealthTemplates.CashTag).Select(c => c.transform.position).ToArray();
        }
        Assert.Equal(Drop(), Drop());
    }

    [Fact]
    public void The_dead_are_removed_fifteen_seconds_later()
    {
        using var f = new HealthFixture();
        var npc = f.Person(Vector3.Zero, cash: false);
        f.Host.Step();
        npc.GetDamage(1000f, null);
        // The two waits bracket the limit: still there at 14.9 s, gone at 15.1 s.
        f.Host.StepSeconds(14.9f);
        Assert.True(npc.gameObject.IsAlive());
        f.Host.StepSeconds(0.2f);
        Assert.False(npc.gameObject.IsAlive());
    }

    [Theory]
    [InlineData(10f, "Vehicle", true)]
    [InlineData(10.1f, "Vehicle", false)]
    [InlineData(30f, "Untagged", true)]
    public void A_vehicle_faster_than_ten_kills_the_person_it_strikes(float speed, string tag, bool survives)
    {
        // The limit is exclusive: 10 spares the person and 10.1 kills. The 30 case shows that
        // speed alone does nothing without the Vehicle tag.
        using var f = new HealthFixture();
        var npc = f.Person(Vector3.Zero, cash: false);
        var car = new GameObject("Car") { tag = tag };
        // Parked 5 m away so that the first step brings no contact of its own; the collision is
        // handed over by hand below.
        car.transform.position = new Vector3(0f, 0f, -5f);
        car.AddComponent<Rigidbody>();
        var box = car.AddComponent<BoxCollider>();
        f.Host.Step();

        // The speed the car struck at, before the step's contact slowed it.
        npc.OnCollisionEnter(new Collision(box) { otherVelocity = new Vector3(0f, 0f, speed) });

        Assert.Equal(survives, npc.isAlive);
        // Death by car sets health to -1 whatever the speed: 10.1 here and 10.5 in the driven test
        // give the same value.
        Assert.Equal(survives ? 100f : -1f, npc.health);
        // A dead person's body stops being moved by physics and the capsule becomes a trigger, so
        // it no longer blocks others; a survivor keeps both as they were.
        Assert.Equal(!survives, npc.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(!survives, npc.GetComponent<CapsuleCollider>()!.isTrigger);
    }

    /// <summary>Holds a car at its speed each physics step, as its engine would, until it strikes something.</summary>
    private sealed class CruiseControl : Behaviour
    {
        public Vector3 velocity;
        /// <summary>
        /// Set on contact and polled by the test, which uses it to know when to stop stepping.
        /// </summary>
        public bool struck;
        private Rigidbody? body;

        public override void Start() => body = GetComponent<Rigidbody>();

        public override void FixedUpdate()
        {
            // Writing the velocity again each physics step cancels what friction took off, so the
            // car arrives at the tested speed. After the strike it is left alone and the collision
            // can slow it.
            if (!struck) body!.velocity = velocity;
        }

        public override void OnCollisionEnter(Collision collision)
        {
            // The car also touches the ground, so contacts without the person's tag must not end
            // the run.
            if (collision.gameObject.CompareTag(PersonDefinition.Standard.Tag)) struck = true;
        }
    }

    [Theory]
    [InlineData(10.5f, false)]
    [InlineData(9.5f, true)]
    public void A_parked_car_driven_into_a_person_kills_above_ten_metres_a_second(float speed, bool survives)
    {
        using var f = new HealthFixture();
        // Centred at -0.5 and 1 thick, the slab has its top at height 0, where the car and the
        // person stand.
        HeroFixture.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var person = PersonTemplate.Create("Walker", Vector3.Zero, 90f).GetComponent<NPCHealthManager>()!;
        // The front bumper 1.5 m short of the person's capsule.
        var saloon = CarModelDefinition.Saloon;
        var car = ParkedCarTemplate.Create("Car", new Vector3(0f, 0f, -(1.5f + PersonDefinition.Standard.CapsuleRadius +
            saloon.Body.Length * 0.5f)), 0f, ParkedCarDefinition.Standard with { Models = [saloon] });
        var cruise = car.AddComponent<CruiseControl>();
        cruise.velocity = new Vector3(0f, 0f, speed);

        // 1.5 m at 9.5 m/s takes about 0.16 s, so a limit of 60 leaves ample room, and a car that
        // gets stuck fails here with a clear message.
        Assert.True(f.Host.Until(() => cruise.struck, 60), "The car never reached the person.");
        f.Host.Step();

        Assert.Equal(survives, person.isAlive);
        Assert.Equal(survives ? PersonDefinition.Standard.MaxHealth : -1f, person.health);
        Assert.Equal(!survives, person.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Theory]
    [InlineData("nobody known", true)]
    [InlineData("the hero", true)]
    [InlineData("another person", false)]
    [InlineData("a car nobody drives", false)]
    [InlineData("a car driven by traffic", false)]
    [InlineData("a car the hero drives", true)]
    public void Only_the_heros_killings_count_toward_his_stars(string killer, bool counts)
    {
        using var f = new HealthFixture();
        HeroFixture.StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var npc = f.Person(Vector3.Zero, cash: false);
        var car = ParkedCarTemplate.Create("Car", new Vector3(10f, 0f, 0f), 0f, ParkedCarDefinition.Standard);
        var other = PersonTemplate.Create("Thug", new Vector3(-5f, 0f, 0f), 0f);
        var hero = new GameObject("Hero") { tag = "Player" };
        f.Host.Step();
        var driver = car.GetComponent<Skyreach.City.AIVehicle>()!;
        // The three car cases share one object and differ only in the status set below. "nobody
        // known" falls through to null, which still counts toward the hero's stars.
        GameObject? attacker = killer switch
        {
            "the hero" => hero,
            "another person" => other,
            _ when killer.StartsWith("a car", StringComparison.Ordinal) => car,
            _ => null,
        };
        // Must come before the hit, because the kill is credited inside GetDamage. "a car nobody
        // drives" keeps the status the template gave it.
        if (killer == "a car driven by traffic") driver.vehicleStatus = Skyreach.City.VehicleStatus.AI;
        if (killer == "a car the hero drives") driver.vehicleStatus = Skyreach.City.VehicleStatus.Player;

        npc.GetDamage(1000f, attacker);

        Assert.False(npc.isAlive);
        Assert.Equal(counts ? 1 : 0, f.Wanted.CurrentKillCount);
    }

    [Fact]
    public void Die_switches_the_ragdoll_on_stops_the_animator_and_plays_a_death_cry()
    {
        using var f = new HealthFixture();
        var npc = f.Person(Vector3.Zero, cash: false);
        var rig = npc.gameObject.AddComponent<HumanoidRig>();
        var ragdoll = RagdollBuilder.Add(rig);
        npc.root = ragdoll.root;
        var source = npc.gameObject.AddComponent<AudioSource>();
        // With this off, a source that is playing after Die can only have been started by Die.
        source.playOnAwake = false;
        npc.deathSoundClips = [.. Skyreach.Content.Assets.Sounds.PunchHits];
        f.Host.Step();
        var bones = npc.root!.GetComponentsInChildren<Rigidbody>(true);
        // While the person lives the bones follow the animation, so their bodies must be
        // kinematic; this is the state that Die has to reverse.
        Assert.All(bones, b => Assert.True(b.isKinematic));

        npc.Die();

        Assert.All(bones, b => Assert.False(b.isKinematic));
        Assert.All(npc.root.GetComponentsInChildren<Collider>(true), c => Assert.True(c.enabled));
        Assert.False(npc.GetComponent<Skyreach.Platform.Animation.Animator>()!.enabled);
        // The bones are now free while the person's own body is frozen, so the ragdoll alone
        // carries the movement.
        Assert.True(npc.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(source.isPlaying);
        // The test accepts whichever clip of the list was picked.
        Assert.Contains(source.clip, npc.deathSoundClips);
    }
}

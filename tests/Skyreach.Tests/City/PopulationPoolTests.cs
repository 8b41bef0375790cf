/*
 * Runs people and traffic cars through two or more lives in the object pool and checks what comes
 * back. The usual path is to spawn a copy, let frames run, spoil its state, send it to rest with
 * LetGo, spawn from the same template again, then compare the result with a fresh
 * Object.Instantiate copy or with fixed values. A test creates its PeopleFixture first, then reads
 * ObjectPool.Current, and shares the fixture's host, viewpoint and controller counts with the
 * objects under test. Spawning straight from the pool leaves those counts alone, so tests that
 * check them either set them by hand or go through the CreateAI spawner.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.TestSupport;
using Skyreach.Vehicles;

namespace Skyreach.Tests.City;

/// <summary>
/// People and traffic cars let go far off rest in the engine's pool and come back as new ones: whole, calm, armed and
/// counted as a new one is, drawing the same random numbers a new one draws.
/// </summary>
public class PopulationPoolTests
{
    /// <summary>
    /// The tests put their people and cars within about 30 units of the origin, so from here they
    /// are roughly 1000 units away.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, 1000f);

    /// <summary>Lets the object go as the spawner does: the viewpoint walks off past its clear distance, then comes back.</summary>
    private static void LetGo(PeopleFixture f)
    {
        f.Viewpoint.transform.position = Far;
        // The distance check needs frames to run while the viewpoint is away. The viewpoint goes
        // home without a further step, so the next spawn near the origin does not start its life
        // already out of range.
        f.Host.Step(2);
        f.Viewpoint.transform.position = Vector3.Zero;
    }

    /// <summary>
    /// Takes its expected values from three places: the kind for health, the fresh copy for what
    /// start-up decides, and the template for ammunition. Both people must have lived through the
    /// same frames since they appeared, or their animator states could differ for reasons unrelated
    /// to reuse.
    /// </summary>
    private static void AssertLikeNew(GameObject person, GameObject fresh, GameObject template, PersonDefinition kind)
    {
        var health = person.GetComponent<NPCHealthManager>()!;
        Assert.True(health.isAlive);
        Assert.Equal(kind.MaxHealth, health.health);
        var mind = person.GetComponent<AIBehaviour>()!;
        var freshMind = fresh.GetComponent<AIBehaviour>()!;
        Assert.True(mind.enabled);
        Assert.Equal(AgentState.Normal, mind.agentCurrentState);
        // Each of the two people settles its own temper and arms, so these comparisons need a kind
        // whose draws cannot come out differently for the two.
        Assert.Equal(freshMind.agentBehaviour, mind.agentBehaviour);
        Assert.Equal(freshMind.IsArmed, mind.IsArmed);

        var weapons = person.GetComponent<WeaponManager>()!;
        var freshWeapons = fresh.GetComponent<WeaponManager>()!;
        Assert.Equal(freshWeapons.equippedWeapons.Count, weapons.equippedWeapons.Count);
        Assert.Equal(freshWeapons.index, weapons.index);
        Assert.Equal(freshWeapons.isHoldingWeapon, weapons.isHoldingWeapon);
        // Each gun it carries is loaded as the template's gun of that name: the first life fired them all dry.
        var guns = person.GetComponentsInChildren<Gun>(true);
        // Comparing the counts first matters because the loop below would pass without checking
        // anything if the returned person had lost its guns. The argument true brings in guns on
        // inactive objects as well.
        Assert.Equal(fresh.GetComponentsInChildren<Gun>(true).Length, guns.Length);
        foreach (var gun in guns)
        {
            // Matching is by weaponName, and First throws if the template has no gun of that name,
            // so a gun picked up from elsewhere also fails the test.
            var given = template.GetComponentsInChildren<Gun>(true).First(g => g.weaponName == gun.weaponName);
            Assert.True(given.magLimit > 0);
            Assert.Equal(given.bulletsInCurrentMag, gun.bulletsInCurrentMag);
            Assert.Equal(given.totalBullets, gun.totalBullets);
        }

        // Standing on its own legs: the ragdoll's bones held by the rig, the body on the motor.
        Assert.All(health.root!.GetComponentsInChildren<Rigidbody>(true), b => Assert.True(b.isKinematic));
        Assert.All(health.root.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
        // The person's own body is the opposite of its bones: free to move and with its collider
        // on. The search above starts at health.root, so that object must lie below the person and
        // not be the person itself.
        Assert.False(person.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(person.GetComponent<CapsuleCollider>()!.enabled);
        Assert.False(person.GetComponent<CapsuleCollider>()!.isTrigger);
        Assert.True(person.GetComponent<Skyreach.Platform.Animation.Animator>()!.enabled);
        Assert.Equal(fresh.GetComponent<Skyreach.Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).shortNameHash,
            person.GetComponent<Skyreach.Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.True(person.GetComponent<DespawnByDistance>()!.enabled);
        Assert.False(person.GetComponent<AICharacterControl>()!.Chasing);
    }

    /// <summary>
    /// The two lives are spent at different spots, x = -10 and then x = 10, so a body that kept its
    /// old place would be caught by the position check at the end.
    /// </summary>
    [Theory]
    // aggressive, armed
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_person_let_go_far_off_comes_back_whole_calm_and_armed_as_a_new_one(bool aggressive, bool armed)
    {
        using var f = new PeopleFixture();
        var kind = PeopleFixture.Kind(aggressive, armed);
        var template = PersonTemplate.Build(kind);
        var pool = ObjectPool.Current;

        // A first life: hurt, turned on the hero, its gun fired dry.
        f.Controller.currentHumans = 1;
        // The count of 1 was set by hand just before because Spawn does not raise it. Letting the
        // person go takes it down to 0.
        var person = pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        // A second of frames lets the person finish starting up before it is hurt, so the damage
        // lands on a settled state and is not overwritten by start-up.
        f.Host.StepSeconds(1f);
        person.GetComponent<NPCHealthManager>()!.GetDamage(30f, f.Hero);
        foreach (var gun in person.GetComponentsInChildren<Gun>(true)) gun.bulletsInCurrentMag = gun.totalBullets = 0;
        f.Host.StepSeconds(1f);
        // Guards the test itself: had the first life left the person calm, finding it calm in the
        // second would prove nothing.
        Assert.NotEqual(AgentState.Normal, person.GetComponent<AIBehaviour>()!.agentCurrentState);

        LetGo(f);
        Assert.Equal(0, f.Controller.currentHumans);
        // Alive but inactive, and counted as resting, is what tells a kept person from a destroyed
        // one.
        Assert.True(person.IsAlive(), "the person was removed, not kept");
        Assert.False(person.activeSelf);
        Assert.Equal(1, pool.RestingOf(template));

        // Handed out again beside a brand-new one made the way the spawner made people before.
        f.Controller.currentHumans = 2;
        var again = pool.Spawn(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var fresh = Object.Instantiate(template, new Vector3(10f, 0f, 10f), Quaternion.Identity);
        Assert.Same(person, again);
        Assert.Equal(0, pool.RestingOf(template));
        // The returned person and the fresh one step through the same half second, which keeps
        // their animator states comparable.
        f.Host.StepSeconds(0.5f);

        AssertLikeNew(again, fresh, template, kind);
        // Still 2 after coming back: a leftover of the first life that took the person off the
        // count a second time would show here as 1.
        Assert.Equal(2, f.Controller.currentHumans);
        // The third argument is a tolerance, so x may lie between 9.5 and 10.5 after half a second
        // of walking.
        Assert.Equal(10f, again.transform.position.X, 0.5f);
    }

    /// <summary>
    /// Runs the same script in two cities, one after the other, and compares the temper drawn by
    /// the second person and the next number from the shared generator. If coming back used one
    /// draw more or fewer than being made, the generator would stand at a different place and that
    /// last number would differ.
    /// </summary>
    [Fact]
    public void A_person_back_from_the_pool_draws_the_same_random_numbers_as_a_new_one()
    {
        // Two cities with the same seed: in one the person rests and comes back, in the other it is removed and a new
        // one made in its place.
        float Next(bool reuse, out AgentBehaviour temperament)
        {
            // The fixture belongs to one call and is disposed when it returns, so the second run
            // starts again from seed 23 and not from where the first left off.
            using var f = new PeopleFixture(seed: 23);
            // Middling probabilities leave the temper to chance. With a certain outcome, the two
            // runs could agree on it even if their draws were out of step.
            var template = PersonTemplate.Build(PersonDefinition.Standard with { AggressionProbability = 5, ArmedProbability = 5 });
            var pool = ObjectPool.Current;
            // A limit of 0 leaves no room in stock, so the person let go is removed and the second
            // Spawn has to make a copy.
            if (!reuse) pool.Limit(template, 0);
            pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
            f.Host.StepSeconds(1f);
            LetGo(f);
            var second = pool.Spawn(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
            // Shows that each run took the road it was meant to: a reused person is on its second
            // use, a new one on its first.
            Assert.Equal(reuse ? 2 : 1, second.GetComponent<PooledObject>()!.Uses);
            f.Host.StepSeconds(1f);
            temperament = second.GetComponent<AIBehaviour>()!.agentBehaviour;
            return Rng.Range(0f, 1f);
        }

        var reused = Next(reuse: true, out var reusedTemperament);
        var made = Next(reuse: false, out var madeTemperament);
        Assert.Equal(made, reused);
        Assert.Equal(madeTemperament, reusedTemperament);
    }

    [Fact]
    public void A_person_back_from_the_pool_keeps_its_clothes_and_turning_thug_borrows_a_thugs_rather_than_building_a_body()
    {
        using var f = new PeopleFixture();
        var template = PersonTemplate.Build(PeopleFixture.Kind(aggressive: false));
        var pool = ObjectPool.Current;
        var thug = Object.Instantiate(PersonTemplate.Build(PeopleFixture.Kind(aggressive: true, armed: true)),
            new Vector3(20f, 0f, 20f), Quaternion.Identity);
        var person = pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        f.Host.Step(3);
        var civilian = person.GetComponent<Skyreach.Characters.HumanoidRig>()!.Body!.sharedMesh;
        var thugs = thug.GetComponent<Skyreach.Characters.HumanoidRig>()!.Body!.sharedMesh;
        // The two looks must differ to begin with, or the later checks could not tell a change of
        // clothes from none.
        Assert.NotSame(civilian, thugs);

        // The same calm passer-by again: the same body.
        LetGo(f);
        // The returned object is not needed: person is the one copy of this template in stock, so
        // it is the one handed out.
        pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        f.Host.Step(3);
        Assert.Same(civilian, person.GetComponent<Skyreach.Characters.HumanoidRig>()!.Body!.sharedMesh);

        // Drawn armed this time: dressed as a thug, in the clothes the thug wore.
        LetGo(f);
        var mind = person.GetComponent<AIBehaviour>()!;
        // Set on the resting person and not on the template, so the new odds must be read from its
        // own fields when it comes back. At 10 the draw is certain to arm it, as the check below
        // relies on.
        mind.aggressionProbability = mind.armedProbability = 10;
        pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        f.Host.Step(3);
        Assert.True(mind.IsArmed);
        Assert.Same(thugs, person.GetComponent<Skyreach.Characters.HumanoidRig>()!.Body!.sharedMesh);
    }

    [Fact]
    public void A_person_back_from_the_pool_in_clothes_it_has_worn_comes_back_and_starts_allocating_nothing()
    {
        using var f = new PeopleFixture();
        var template = PersonTemplate.Build(PeopleFixture.Kind(aggressive: false));
        var pool = ObjectPool.Current;
        var person = pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        f.Host.Step(3);
        // A few lives first: each kind of look it can wear has been worn, each comparison made once.
        for (var i = 0; i < 3; i++)
        {
            LetGo(f);
            pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
            f.Host.Step(3);
        }

        var allocated = Allocations.Quietest(() =>
        {
            LetGo(f);
            // Read after LetGo, so the cost of going to rest is left out and the figure covers the
            // spawn and three frames.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var again = pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
            f.Host.Step(3);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Checked after the byte count is taken, so whatever the assertion allocates is not
            // charged to the spawn.
            Assert.Same(person, again);
            return bytes;
        });

        Assert.Equal(0, allocated);
        // Zero bytes would mean little if the person had come back without its look put on.
        Assert.True(person.GetComponent<PersonLook>()!.dressed);
    }

    [Fact]
    public void Over_many_lives_the_spawner_counts_each_person_once_in_and_once_out_and_keeps_one_in_stock()
    {
        using var f = new PeopleFixture(withHero: false);
        var template = PersonTemplate.Build(PeopleFixture.Kind(aggressive: false));
        f.Controller.humansTemplates = [template];
        f.Controller.maxPeople = 1;
        var spawner = new GameObject("Spawner").AddComponent<CreateAI>();
        // With both switches off, the people in this test come from the direct calls in the loop,
        // one per life.
        spawner.createHumans = false;
        spawner.createVehicles = false;
        f.Host.Step();
        GameObject? first = null;
        // A baseline, because the pool's count of fresh copies is compared as a difference at the
        // end.
        var fresh = ObjectPool.Current.FreshCopies;

        for (var life = 0; life < 12; life++)
        {
            spawner.CeateAIHuman(template);
            // Checked before a frame runs: the spawner itself raises the count, at the moment of
            // the call.
            Assert.Equal(1, f.Controller.currentHumans);
            f.Host.Step(3);
            var person = GameObject.FindWithTag(CreateAI.HumanTag)!;
            first ??= person;
            // One body all along, named anew each life.
            Assert.Same(first, person);
            // The number in the name goes up with each person the spawner makes, from 0 in the
            // first life to 11 in the twelfth, even though the body is the same.
            Assert.Equal(CreateAI.HumanName + life, person.name);
            Assert.True(person.GetComponent<NPCHealthManager>()!.isAlive);

            LetGo(f);
            Assert.Equal(0, f.Controller.currentHumans);
            Assert.Equal(1, ObjectPool.Current.RestingOf(template));
        }
        Assert.Equal(12, first!.GetComponent<PooledObject>()!.Uses);
        // Only the first life made a copy.
        Assert.Equal(fresh + 1, ObjectPool.Current.FreshCopies);
    }

    [Fact]
    public void The_stock_of_a_template_stays_within_its_limit_and_the_rest_are_removed()
    {
        using var f = new PeopleFixture(withHero: false);
        var template = PersonTemplate.Build(PeopleFixture.Kind(aggressive: false));
        var pool = ObjectPool.Current;
        // The limit bounds those at rest, not those in use: three people are out at once below,
        // and the excess shows when all three are let go together.
        pool.Limit(template, 2);
        // ToArray makes the three spawns happen once, here. Left as a lazy query, counting the
        // people later would spawn three more.
        var people = new[] { -10f, 0f, 10f }.Select(x => pool.Spawn(template, new Vector3(x, 0f, 0f), Quaternion.Identity)).ToArray();
        f.Host.Step(3);

        LetGo(f);

        Assert.Equal(2, pool.RestingOf(template));
        Assert.Equal(2, people.Count(p => p.IsAlive()));
    }

    [Fact]
    public void A_dead_person_left_far_off_is_not_kept_for_reuse()
    {
        using var f = new PeopleFixture();
        var template = PersonTemplate.Build(PeopleFixture.Kind(aggressive: false));
        var pool = ObjectPool.Current;
        f.Controller.currentHumans = 1;
        var person = pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        f.Host.Step(3);
        person.GetComponent<NPCHealthManager>()!.GetDamage(1000f, f.Hero);
        // Death takes the person off the count at once, so the later removal of the body must not
        // do so again. The last assertion, still 0 and not -1, checks that.
        Assert.Equal(0, f.Controller.currentHumans);

        LetGo(f);
        // Waits a second beyond the time after which a body is cleared away, so the body must be
        // gone by either route, distance or time, and still not be in stock.
        f.Host.StepSeconds(NPCHealthManager.RemoveAfterSeconds + 1f);

        Assert.False(person.IsAlive());
        Assert.Equal(0, pool.RestingOf(template));
        Assert.Equal(0, f.Controller.currentHumans);
    }

    /// <summary>The saloon of the traffic with its driver, on the plaza, held still so it stays where it is put.</summary>
    private static GameObject Car(ObjectPool pool, GameObject template, Vector3 at)
    {
        var car = pool.Spawn(template, at + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        // Set on the spawned car and not on the template, so it is a leftover of the first life
        // that a return from the pool has to clear.
        car.GetComponent<AIVehicle>()!.forceBrake = true;
        return car;
    }

    [Fact]
    public void A_traffic_car_let_go_far_off_comes_back_with_its_driver_seated_whole_and_counted_as_a_new_one()
    {
        using var f = new PeopleFixture(withHero: false);
        var template = Skyreach.Content.Templates.CarTemplates.TrafficTemplate(CarModelDefinition.Saloon);
        var pool = ObjectPool.Current;

        // A first life: scraped, its engine revved, its driver hurt but still at the wheel.
        f.Controller.currentVehicles = 1;
        var car = Car(pool, template, new Vector3(-10f, 0f, 0f));
        f.Host.StepSeconds(1f);
        var driver = car.GetComponent<CarComponents>()!.driver!;
        Assert.True(driver.GetComponent<DriveVehicle>()!.Seated);
        // Health is lowered directly, without GetDamage, so that the driver has no blow to react
        // to and stays seated. A car without its driver is removed and not kept.
        driver.GetComponent<NPCHealthManager>()!.health -= 20f;
        car.GetComponent<VehicleHealthManager>()!.health -= 30f;
        car.GetComponent<VehicleControl>()!.motorRPM = 4000f;

        LetGo(f);
        Assert.Equal(0, f.Controller.currentVehicles);
        Assert.True(car.IsAlive());
        Assert.False(car.activeSelf);
        Assert.Equal(1, pool.RestingOf(template));

        f.Controller.currentVehicles = 2;
        // Spawned straight from the pool and not through Car, which would set forceBrake again and
        // spoil the check that it was cleared.
        var again = pool.Spawn(template, new Vector3(10f, 0.5f, 0f), Quaternion.Identity);
        var fresh = Object.Instantiate(template, new Vector3(10f, 0.5f, 12f), Quaternion.Identity);
        Assert.Same(car, again);
        f.Host.StepSeconds(1f);

        var ai = again.GetComponent<AIVehicle>()!;
        Assert.Equal(VehicleStatus.AI, ai.vehicleStatus);
        Assert.True(ai.AIActive);
        Assert.False(ai.forceBrake);
        var record = again.GetComponent<CarComponents>()!;
        // The driver rests and returns along with the car: the same person, back under the seat's
        // transform and with full health, not a replacement.
        Assert.Same(driver, record.driver);
        Assert.True(record.driving);
        Assert.True(driver.GetComponent<DriveVehicle>()!.Seated);
        Assert.Same(record.sitPoint, driver.transform.parent);
        Assert.Equal(PersonDefinition.Standard.MaxHealth, driver.GetComponent<NPCHealthManager>()!.health);
        Assert.True(driver.GetComponent<NPCHealthManager>()!.isAlive);
        Assert.Equal(CarModelDefinition.Saloon.MaxHealth, again.GetComponent<VehicleHealthManager>()!.health);
        Assert.Equal(2, f.Controller.currentVehicles);

        // Field by field where a drive starts from, against the new one.
        var control = again.GetComponent<VehicleControl>()!;
        var freshControl = fresh.GetComponent<VehicleControl>()!;
        Assert.Equal(freshControl.currentGear, control.currentGear);
        Assert.Equal(freshControl.NeutralGear, control.NeutralGear);
        Assert.Equal(freshControl.powerShift, control.powerShift);
        Assert.Equal(freshControl.curTorque, control.curTorque);
        var freshDriver = fresh.GetComponent<CarComponents>()!.driver!;
        Assert.True(freshDriver.GetComponent<DriveVehicle>()!.Seated);
        Assert.Equal(freshDriver.GetComponent<WeaponManager>()!.enabled, driver.GetComponent<WeaponManager>()!.enabled);
        Assert.Equal(freshDriver.GetComponent<Rigidbody>()!.isKinematic, driver.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(freshDriver.GetComponent<CapsuleCollider>()!.enabled, driver.GetComponent<CapsuleCollider>()!.enabled);
        // Without the argument true the search covers active objects, so a wheel left switched off
        // would make the counts differ.
        Assert.Equal(fresh.GetComponentsInChildren<WheelCollider>().Length, again.GetComponentsInChildren<WheelCollider>().Length);
    }

    [Fact]
    public void A_car_whose_driver_was_pulled_out_is_removed_far_off_not_kept_and_the_driver_is_let_go_on_his_own()
    {
        using var f = new PeopleFixture(withHero: false);
        var template = Skyreach.Content.Templates.CarTemplates.TrafficTemplate(CarModelDefinition.Saloon);
        var pool = ObjectPool.Current;
        f.Controller.currentVehicles = 1;
        var car = Car(pool, template, new Vector3(-10f, 0f, 0f));
        f.Host.StepSeconds(1f);
        // Held in a local because the car's record is cleared below, and the driver's own fate is
        // checked after that.
        var driver = car.GetComponent<CarComponents>()!.driver!;
        // The hero took the car and left it: nobody drives it, and its driver walks off hostile.
        car.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.EmptyOn;
        DriveVehicle.ForceOut(driver);
        car.GetComponent<CarComponents>()!.driver = null;

        LetGo(f);

        // Both end up destroyed, but separately: the driver no longer belongs to the car and goes
        // by his own distance check.
        Assert.False(car.IsAlive());
        Assert.False(driver.IsAlive());
        Assert.Equal(0, pool.RestingOf(template));
        // A car that is removed comes off the count just as one that is kept does, from 1 to 0.
        Assert.Equal(0, f.Controller.currentVehicles);
    }
}

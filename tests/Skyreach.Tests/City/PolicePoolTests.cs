/*
 * Checks that police let go far from the viewpoint are kept and reused when whole, removed when
 * not, and counted correctly either way. A test sends an officer or a patrol car through the
 * wanted level's generator methods, alters it, then calls LetGo to move the viewpoint away and
 * back. ObjectPool.RestingOf tells whether the object was kept, and a second sending must return
 * the same instance. Reused objects are compared with ones instantiated straight from the
 * template, which the wanted level does not count. The order matters: spoil first, step so the
 * change takes hold, and only then let go.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.City;

/// <summary>
/// Officers on foot and patrol cars the wanted level sends rest in the engine's pool once let go whole far off, and
/// come back from it as new ones: hostile, full of health, loaded, seated, and counted once.
/// </summary>
public class PolicePoolTests
{
    /// <summary>
    /// So far from the plaza that a whole officer or car there is let go. It serves both ways: for
    /// moving the viewpoint off, or an officer away from it.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, 1000f);
    private static readonly Vector3 Street = new(10f, 0.5f, 0f);

    /// <summary>
    /// Moves the viewpoint instead of the police, so everything near the origin is let go together.
    /// The two steps let the distance check act. The viewpoint then returns, or police sent next to
    /// the plaza would be far off as well.
    /// </summary>
    private static void LetGo(PeopleFixture f)
    {
        f.Viewpoint.transform.position = Far;
        f.Host.Step(2);
        f.Viewpoint.transform.position = Vector3.Zero;
    }

    /// <summary>
    /// Calls the generator directly, so no star or waiting is needed, though the counter still
    /// rises by one. LastCreated must be read at once, because the next sending replaces it.
    /// </summary>
    private static GameObject Officer(PeopleFixture f)
    {
        f.Wanted.GenerateNPC();
        return f.Wanted.LastCreated!;
    }

    /// <summary>A patrol car as the generator sends it, set down on the plaza: without a planner it keeps still there.</summary>
    private static GameObject PatrolCar(PeopleFixture f, Vector3 at)
    {
        f.Wanted.GenerateVehicle();
        var car = f.Wanted.LastCreated!;
        car.transform.position = at;
        return car;
    }

    /// <summary>
    /// One template of each kind leaves the generator no choice, so RestingOf can be asked about
    /// exactly the template that was used.
    /// </summary>
    private static PeopleFixture Police()
    {
        var f = new PeopleFixture(withHero: false);
        f.Wanted.copNpc = [PoliceTemplates.OfficerTemplate];
        f.Wanted.copVehicles = [PoliceTemplates.PatrolCar];
        return f;
    }

    /// <summary>Full health, the pistol loaded as the template's, standing on its own legs, and in the given state.</summary>
    private static void AssertOfficerLikeNew(GameObject officer, GameObject fresh)
    {
        // Some values are checked against fixed expectations as well as against the fresh officer:
        // two empty guns would be equal, so the magazine must also hold something.
        var health = officer.GetComponent<NPCHealthManager>()!;
        Assert.True(health.isAlive);
        Assert.Equal(PoliceTemplates.Officer.MaxHealth, health.health);
        Assert.Equal(fresh.GetComponent<NPCHealthManager>()!.health, health.health);
        Assert.Equal(fresh.GetComponent<AIBehaviour>()!.agentCurrentState, officer.GetComponent<AIBehaviour>()!.agentCurrentState);
        Assert.Equal(fresh.GetComponent<AIBehaviour>()!.IsArmed, officer.GetComponent<AIBehaviour>()!.IsArmed);
        var gun = Assert.Single(officer.GetComponentsInChildren<Gun>(true));
        var freshGun = Assert.Single(fresh.GetComponentsInChildren<Gun>(true));
        Assert.Equal(freshGun.bulletsInCurrentMag, gun.bulletsInCurrentMag);
        Assert.Equal(freshGun.totalBullets, gun.totalBullets);
        Assert.True(gun.bulletsInCurrentMag > 0);
        // The bodies under the health root are kinematic while the officer's own body is not: he
        // is moved as one upright figure, not as a limp one. Inactive children are included so
        // that no limb is missed.
        Assert.All(health.root!.GetComponentsInChildren<Rigidbody>(true), b => Assert.True(b.isKinematic));
        Assert.False(officer.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(officer.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(officer.GetComponent<DespawnByDistance>()!.enabled);
    }

    [Theory]
    // hurt, fired dry, both
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_officer_let_go_far_off_comes_back_hostile_whole_and_loaded_as_a_new_one(bool hurt, bool firedDry)
    {
        using var f = Police();
        var template = PoliceTemplates.OfficerTemplate;
        var pool = ObjectPool.Current;

        // A first life, sent hostile as every officer is.
        var officer = Officer(f);
        Assert.Equal(1, f.Wanted.currentNumberOfCopNpcsInScene);
        f.Host.StepSeconds(1f);
        Assert.Equal(AgentState.Insane, officer.GetComponent<AIBehaviour>()!.agentCurrentState);
        // The 60 points must leave him alive, since a dead officer is not kept. There is no
        // attacker, hence the null.
        if (hurt) officer.GetComponent<NPCHealthManager>()!.GetDamage(60f, null);
        if (firedDry) foreach (var gun in officer.GetComponentsInChildren<Gun>(true)) gun.bulletsInCurrentMag = gun.totalBullets = 0;
        f.Host.Step();

        LetGo(f);
        Assert.Equal(0, f.Wanted.currentNumberOfCopNpcsInScene);
        // Kept means inactive but not destroyed, which is why both checks are needed together with
        // the pool's count.
        Assert.True(officer.IsAlive(), "the officer was removed, not kept");
        Assert.False(officer.activeSelf);
        Assert.Equal(1, pool.RestingOf(template));

        // Sent again, beside one made and sent the way the generator did before the pool.
        var again = Officer(f);
        Assert.Same(officer, again);
        Assert.Equal(0, pool.RestingOf(template));
        var fresh = Object.Instantiate(template, new Vector3(0f, 0f, 10f), Quaternion.Identity);
        // The template alone is neither hostile nor on foot as a sent officer is, so these two
        // settings are made by hand to give a fair comparison.
        fresh.GetComponent<AIBehaviour>()!.agentCurrentState = AgentState.Insane;
        fresh.GetComponent<DriveVehicle>()!.enabled = false;
        f.Host.StepSeconds(0.5f);

        AssertOfficerLikeNew(again, fresh);
        Assert.Equal(AgentState.Insane, again.GetComponent<AIBehaviour>()!.agentCurrentState);
        Assert.False(again.GetComponent<DriveVehicle>()!.enabled);
        // Still 1 with two officers standing there: the reused one was counted again on being
        // sent, and the fresh one never passed through the generator.
        Assert.Equal(1, f.Wanted.currentNumberOfCopNpcsInScene);
    }

    [Fact]
    public void A_dead_officer_left_far_off_is_removed_and_counted_out_once()
    {
        using var f = Police();
        var officer = Officer(f);
        f.Host.StepSeconds(0.5f);
        officer.GetComponent<NPCHealthManager>()!.GetDamage(1000f, null);
        f.Host.Step();
        // The death itself lowers the counter from 1 to 0, so the removal that follows must leave
        // it alone; a second lowering would give -1.
        Assert.Equal(0, f.Wanted.currentNumberOfCopNpcsInScene);

        LetGo(f);
        // Time for the body to be cleared away, since the dead go by a delay and not by distance.
        f.Host.StepSeconds(20f);
        Assert.False(officer.IsAlive());
        Assert.Equal(0, ObjectPool.Current.RestingOf(PoliceTemplates.OfficerTemplate));
        Assert.Equal(0, f.Wanted.currentNumberOfCopNpcsInScene);
    }

    [Theory]
    // braked and stopping with a route left, or only braked
    [InlineData(true)]
    [InlineData(false)]
    public void A_patrol_car_let_go_far_off_comes_back_quiet_with_no_route_not_stopping_and_its_officer_seated(bool stopping)
    {
        using var f = Police();
        var template = PoliceTemplates.PatrolCar;
        var pool = ObjectPool.Current;

        // A first life: braked for good, a route still to drive, its arrival under way, its officer hurt at the wheel.
        var car = PatrolCar(f, Street);
        Assert.Equal(1, f.Wanted.currentNumberOfCopVehiclesInScene);
        Assert.Equal(1, f.Wanted.currentNumberOfCopNpcsInScene);
        f.Host.StepSeconds(0.5f);
        // These references stay valid for the second life, because the pool returns the same car
        // with the same officer in it.
        var chase = car.GetComponent<CopVehicleAI>()!;
        var officer = chase.driver!;
        Assert.True(officer.GetComponent<DriveVehicle>()!.Seated);
        car.GetComponent<AIVehicle>()!.forceBrake = true;
        chase.nodes.Add(f.Viewpoint.transform);
        if (stopping) chase.Stop();
        // Lowered directly, so he is hurt without anything that GetDamage would set off.
        officer.GetComponent<NPCHealthManager>()!.health -= 40f;
        f.Host.StepSeconds(0.5f);
        // Confirms that the arrival is still in progress when the car is let go; otherwise the
        // case would prove nothing about cancelling it.
        Assert.Equal(stopping, chase.Stopping);

        LetGo(f);
        // One car going lowers both counters, as its driver was counted with it.
        Assert.Equal(0, f.Wanted.currentNumberOfCopVehiclesInScene);
        Assert.Equal(0, f.Wanted.currentNumberOfCopNpcsInScene);
        Assert.True(car.IsAlive(), "the patrol car was removed, not kept");
        Assert.False(car.activeSelf);
        Assert.Equal(1, pool.RestingOf(template));

        var again = PatrolCar(f, Street);
        Assert.Same(car, again);
        var ai = again.GetComponent<AIVehicle>()!;
        // Silent and dark until its autopilot starts.
        Assert.False(ai.horn!.isPlaying);
        // Checked before any step, so the clean state must come from the sending itself and not
        // from a later update.
        Assert.Empty(chase.nodes);
        Assert.False(chase.Stopping);
        Assert.False(ai.forceBrake);
        // Set 15 m along the street so the two cars do not touch, and made without the generator
        // so both counters stay at 1.
        var fresh = Object.Instantiate(template, Street + new Vector3(0f, 0f, 15f), Quaternion.Identity);
        Assert.Equal(1, f.Wanted.currentNumberOfCopVehiclesInScene);
        Assert.Equal(1, f.Wanted.currentNumberOfCopNpcsInScene);

        // Past the whole of an arrival's waits: the old one must not have come back with the car.
        f.Host.StepSeconds(CopVehicleAI.StopWait + CopVehicleAI.DoorWait + CopVehicleAI.HostileWait + 0.5f);
        var freshChase = fresh.GetComponent<CopVehicleAI>()!;
        var freshAi = fresh.GetComponent<AIVehicle>()!;
        Assert.Equal(freshChase.nodes.Count, chase.nodes.Count);
        Assert.Equal(freshChase.Stopping, chase.Stopping);
        Assert.Equal(freshAi.forceBrake, ai.forceBrake);
        Assert.Equal(freshAi.horn!.isPlaying, ai.horn.isPlaying);
        Assert.Equal(freshAi.vehicleStatus, ai.vehicleStatus);
        // The same man is back at the wheel, linked from both the chase and the car's components.
        // If either link were lost, the car could drive with nobody counted or seated.
        Assert.Same(officer, chase.driver);
        Assert.Same(officer, again.GetComponent<CarComponents>()!.driver);
        Assert.True(again.GetComponent<CarComponents>()!.driving);
        var seat = officer.GetComponent<DriveVehicle>()!;
        Assert.True(seat.Seated);
        Assert.Equal(fresh.GetComponent<CopVehicleAI>()!.driver!.GetComponent<DriveVehicle>()!.playerCarStatus, seat.playerCarStatus);
        Assert.Equal(PoliceTemplates.Officer.MaxHealth, officer.GetComponent<NPCHealthManager>()!.health);
        Assert.Equal(freshChase.aiBehaviour!.agentCurrentState, chase.aiBehaviour!.agentCurrentState);
        Assert.Equal(CarModelDefinition.Police.MaxHealth, again.GetComponent<VehicleHealthManager>()!.health);
    }

    /// <summary>
    /// The ways a patrol car stops being whole. Each one alone must be enough to keep it out of the
    /// pool.
    /// </summary>
    public enum Spoilt { OfficerOut, OfficerDead, TakenByHero, CarWrecked }

    [Theory]
    [InlineData(Spoilt.OfficerOut)]
    [InlineData(Spoilt.OfficerDead)]
    [InlineData(Spoilt.TakenByHero)]
    [InlineData(Spoilt.CarWrecked)]
    public void A_patrol_car_no_longer_whole_is_removed_far_off_not_kept_and_counted_out_once(Spoilt how)
    {
        using var f = Police();
        var car = PatrolCar(f, Street);
        f.Host.StepSeconds(0.5f);
        var officer = car.GetComponent<CopVehicleAI>()!.driver!;
        switch (how)
        {
            case Spoilt.OfficerOut:
                // The link is cut from both ends: the officer leaves the seat, and the car forgets
                // its driver.
                DriveVehicle.ForceOut(officer);
                car.GetComponent<CarComponents>()!.driver = null;
                break;
            case Spoilt.OfficerDead:
                officer.GetComponent<NPCHealthManager>()!.GetDamage(1000f, null);
                break;
            case Spoilt.TakenByHero:
                // Taken and left standing: the officer was pulled out as the hero sat down.
                car.GetComponent<CarComponents>()!.driving = false;
                car.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.EmptyOn;
                break;
            case Spoilt.CarWrecked:
                // The flag is set by hand rather than through GetDamage, so the car's counter has
                // to fall when it is removed.
                car.GetComponent<VehicleHealthManager>()!.isAlive = false;
                break;
        }
        f.Host.StepSeconds(2f);

        LetGo(f);
        f.Host.Step();
        Assert.False(car.IsAlive());
        Assert.Equal(0, ObjectPool.Current.RestingOf(PoliceTemplates.PatrolCar));
        Assert.Equal(0, ObjectPool.Current.RestingOf(PoliceTemplates.OfficerTemplate));
        Assert.Equal(0, f.Wanted.currentNumberOfCopVehiclesInScene);
        // An officer left standing by his car is his own to let go, counted out as he goes; a dead one as he died.
        if (officer.IsAlive() && officer.transform.parent is null && officer.GetComponent<NPCHealthManager>()!.isAlive)
        {
            Assert.Equal(1, f.Wanted.currentNumberOfCopNpcsInScene);
            officer.transform.position = Far;
            f.Host.Step(2);
            Assert.False(officer.IsAlive());
        }
        Assert.Equal(0, f.Wanted.currentNumberOfCopNpcsInScene);
    }

    /// <summary>
    /// Guards against drift that one sending would not show, such as a count lowered twice or a
    /// second car made while one rests.
    /// </summary>
    [Fact]
    public void Over_many_sendings_the_police_counts_stay_exact_and_the_stock_stays_one_of_each()
    {
        using var f = Police();
        var pool = ObjectPool.Current;
        var officers = new List<GameObject>();
        for (var cycle = 0; cycle < 12; cycle++)
        {
            var officer = Officer(f);
            var car = PatrolCar(f, Street);
            if (!officers.Contains(officer)) officers.Add(officer);
            // Two officers: the one on foot and the car's driver.
            Assert.Equal(2, f.Wanted.currentNumberOfCopNpcsInScene);
            Assert.Equal(1, f.Wanted.currentNumberOfCopVehiclesInScene);
            f.Host.StepSeconds(0.5f);
            // Every third officer dies before he is let go: he is counted out as he dies, and not kept.
            var dies = cycle % 3 == 2;
            if (dies)
            {
                officer.GetComponent<NPCHealthManager>()!.GetDamage(1000f, null);
                f.Host.Step();
                Assert.Equal(1, f.Wanted.currentNumberOfCopNpcsInScene);
            }
            LetGo(f);
            Assert.Equal(0, f.Wanted.currentNumberOfCopNpcsInScene);
            Assert.Equal(0, f.Wanted.currentNumberOfCopVehiclesInScene);
            Assert.Equal(1, pool.RestingOf(PoliceTemplates.PatrolCar));
            Assert.Equal(dies ? 0 : 1, pool.RestingOf(PoliceTemplates.OfficerTemplate));
            Assert.True(car.IsAlive() && !car.activeSelf);
        }
        // A new officer only after each death: the rest were the same man sent again.
        Assert.Equal(4, officers.Count);
    }

    /// <summary>
    /// The flash hangs under the gun's shoot point, so it would be destroyed or switched off with
    /// the officer unless it were detached first.
    /// </summary>
    [Theory]
    // the officer removed outright, or let go whole into the pool
    [InlineData(true)]
    [InlineData(false)]
    public void A_flash_on_an_officers_gun_outlives_him_and_rests_in_the_pool(bool removed)
    {
        using var f = Police();
        var officer = Officer(f);
        f.Host.StepSeconds(0.5f);
        var gun = Assert.Single(officer.GetComponentsInChildren<Gun>(true));
        var point = gun.shootPoints[0];
        gun.InstantiateMuzzleFlash(point);
        // A new child is added last, so the last child of the point is the flash just made.
        var flash = point.GetChild(point.childCount - 1).gameObject;
        Assert.NotNull(flash.GetComponent<PooledObject>());

        if (removed) Object.Destroy(officer);
        else LetGo(f);
        f.Host.Step();
        Assert.True(flash.IsAlive(), "the flash went with its carrier");
        // The gun may be destroyed by now, but its plain fields can still be read. The extra 0.1 s
        // puts the check safely past the flash's end.
        f.Host.StepSeconds(gun.flashDestroyTime + 0.1f);
        Assert.True(flash.IsAlive());
        Assert.False(flash.activeSelf);
        Assert.Null(flash.transform.parent);
        Assert.Equal(1, ObjectPool.Current.RestingOf(gun.muzzleFlash!));
    }
}

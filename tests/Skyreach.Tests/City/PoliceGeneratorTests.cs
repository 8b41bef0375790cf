/*
 * Runs the wanted level's police generator on a headless engine and checks what it sends against
 * simulated time. A test builds a Fixture, which sets up a hero, a camera and a WantedLevelManager
 * with one row per level, then calls UpdateWantedLevel for a star and steps the host. Officers and
 * cars are counted by tag in the scene and by the manager's own counters, since the two can
 * rightly differ. The generator makes police only while the host steps, so counts set by hand must
 * be in place before the step that starts a batch.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.Tests.City;

/// <summary>The police generator: when it sends officers and patrol cars, how many, where, and how it counts them.</summary>
public class PoliceGeneratorTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 5, frameTime: 1f / 60f);
        public readonly WantedLevelManager Wanted;
        public readonly GameObject Hero;
        public readonly Transform View;

        /// <summary>One entry per level: (officers, cars); every level takes one death and lasts cool seconds.</summary>
        public Fixture((int Officers, int Cars)[] levels, int maxOfficers = 10, int maxCars = 10, float wait = 2f, int cool = 1000)
        {
            Hero = new GameObject("Hero") { tag = "Player" };
            Hero.transform.position = new Vector3(10f, 0f, 10f);
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.AddComponent<Camera>();
            View = camera.transform;
            // Looking down over the hero's shoulder towards +X.
            View.SetPositionAndRotation(new Vector3(8f, 2f, 10f), Rot.Euler(30f, 90f, 0f));

            // The manager stays inactive until its levels, caps and templates are filled in, so
            // its start-up code cannot run on an empty table.
            var manager = new GameObject("Population");
            manager.SetActive(false);
            Wanted = manager.AddComponent<WantedLevelManager>();
            Wanted.maxWantedLevel = levels.Length;
            Wanted.maxCopNpcsInScene = maxOfficers;
            Wanted.maxCopVehiclesInScene = maxCars;
            Wanted.copGenerationWaitTime = wait;
            for (var i = 0; i < levels.Length; i++)
                Wanted.wantedLevelData.Add(new WantedLevelData
                {
                    level = i + 1, killsRequiredToGainThisLevel = 1, numberOfCopNpcs = levels[i].Officers,
                    numberOfCopVehicles = levels[i].Cars, coolDownTime = cool,
                });
            Wanted.copNpc = [Officer()];
            Wanted.copVehicles = [Car()];
            manager.SetActive(true);
            Host.Step();
        }

        /// <summary>
        /// The smallest officer the tests need: an AIBehaviour to read his state from and a
        /// DriveVehicle to see switched off.
        /// </summary>
        private GameObject Officer()
        {
            var t = Host.Engine.CreateTemplate("Cop");
            t.AddComponent<AIBehaviour>();
            t.AddComponent<DriveVehicle>().agentType = AgentType.NPC;
            t.tag = "Cop";
            return t;
        }

        /// <summary>
        /// It has no driver inside, so a car raises the manager's officer counter without adding an
        /// object tagged Cop.
        /// </summary>
        private GameObject Car()
        {
            var t = Host.Engine.CreateTemplate("CopCar");
            t.transform.position = new Vector3(0f, 0f, 300f);
            t.tag = "CopCar";
            return t;
        }

        /// <summary>
        /// Counts objects by tag, dead or alive and whatever the manager's counter says. The
        /// templates carry the same tags but are not found, so both properties start at 0.
        /// </summary>
        public int Officers => GameObject.FindGameObjectsWithTag("Cop").Length;
        public int Cars => GameObject.FindGameObjectsWithTag("CopCar").Length;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With a wait of 2 s the officers come at 0, 2, 4, 6 and 8 s, so 8.1 s shows all five. The cap
    /// of 3 does not cut the batch short, because it is compared when the batch starts. By 40 s
    /// another batch has come due, but five officers are then above the cap and none is added.
    /// </summary>
    [Theory]
    // seconds after the star, officers made: one at once, then one every 2 s up to the level's five, past the cap of 3
    [InlineData(0.1f, 1)]
    [InlineData(1.9f, 1)]
    [InlineData(2.1f, 2)]
    [InlineData(8.1f, 5)]
    [InlineData(40f, 5)]
    public void A_star_sends_the_levels_officers_one_every_wait_even_past_the_cap_tested_at_the_batchs_start(float seconds, int officers)
    {
        using var f = new Fixture([(5, 0)], maxOfficers: 3);
        f.Wanted.UpdateWantedLevel();
        f.Host.StepSeconds(seconds);
        Assert.Equal(officers, f.Officers);
        Assert.Equal(officers, f.Wanted.currentNumberOfCopNpcsInScene);
    }

    /// <summary>
    /// The view is pitched 30 degrees down, yet the full 20 m are taken level: x is 10 - 20 = -10.
    /// Using the pitched direction would give only 17.3 m, and x near -7.3.
    /// </summary>
    [Fact]
    public void An_officer_turns_up_20_m_behind_the_hero_along_the_view_5_m_up_hostile_and_on_foot()
    {
        using var f = new Fixture([(1, 0)]);
        f.Wanted.UpdateWantedLevel();
        f.Host.Step();
        var officer = f.Wanted.LastCreated!;
        // No pavement here to stand him on: the point itself, to drop from.
        AssertNear(new Vector3(10f - 20f, 5f, 10f), officer.transform.position);
        Assert.Equal(AgentState.Insane, officer.GetComponent<AIBehaviour>()!.agentCurrentState);
        Assert.False(officer.GetComponent<DriveVehicle>()!.enabled);
    }

    /// <summary>
    /// With a wait of 1 s the officers come at 0 and 1 s and the cars at 2 and 3 s. The checks at
    /// 1.5, 2.5 and 3.5 s fall between them, and the officer counter goes 2, 3, 4.
    /// </summary>
    [Fact]
    public void Cars_come_after_the_officers_each_counting_its_driver_too()
    {
        using var f = new Fixture([(2, 2)], wait: 1f);
        f.Wanted.UpdateWantedLevel();
        f.Host.StepSeconds(1.5f);
        Assert.Equal((2, 0), (f.Officers, f.Cars));
        f.Host.StepSeconds(1f);
        Assert.Equal(1, f.Cars);
        Assert.Equal(3, f.Wanted.currentNumberOfCopNpcsInScene);
        f.Host.StepSeconds(1f);
        Assert.Equal(2, f.Cars);
        Assert.Equal((2, 4), (f.Wanted.currentNumberOfCopVehiclesInScene, f.Wanted.currentNumberOfCopNpcsInScene));
        // At the template's own place: the car's chase puts it on the road.
        Assert.Equal(new Vector3(0f, 0f, 300f), f.Wanted.LastCreated!.transform.position);
    }

    [Fact]
    public void A_level_lost_while_a_batch_waits_ends_the_batch_and_a_new_star_brings_police_again()
    {
        using var f = new Fixture([(4, 0)], wait: 3f, cool: 4);
        f.Wanted.UpdateWantedLevel();
        // Officers at 0, 3 s; the star goes at 4 s, before the third.
        f.Host.StepSeconds(4.5f);
        Assert.Equal(0, f.Wanted.currentWantedLevel);
        // Long enough for the third and fourth officers, due at 6 and 9 s, to show up if the batch
        // had survived the lost star.
        f.Host.StepSeconds(30f);
        Assert.Equal(2, f.Officers);
        f.Wanted.UpdateWantedLevel();
        f.Host.Step();
        Assert.Equal(3, f.Officers);
    }

    [Fact]
    public void Below_the_cap_at_a_batchs_start_the_generator_tops_up_the_officers_the_dead_leave_after_its_rest()
    {
        using var f = new Fixture([(2, 0)], wait: 1f);
        f.Wanted.UpdateWantedLevel();
        // Officers at 0 and 1 s; the batch ends at 2 s and the generator rests until 12 s.
        f.Host.StepSeconds(2.5f);
        Assert.Equal(2, f.Wanted.currentNumberOfCopNpcsInScene);
        // As the person health model counts an officer's death.
        f.Wanted.currentNumberOfCopNpcsInScene--;
        // This reaches 11.5 s, still inside the rest; the next second passes 12 s, when the new
        // batch begins.
        f.Host.StepSeconds(9f);
        Assert.Equal(2, f.Officers);
        f.Host.StepSeconds(1f);
        Assert.Equal(3, f.Officers);
        Assert.Equal(2, f.Wanted.currentNumberOfCopNpcsInScene);
    }

    [Fact]
    public void At_or_above_the_cap_when_a_batch_starts_no_officer_is_made()
    {
        using var f = new Fixture([(5, 0)], maxOfficers: 3);
        // Set before the star, because the batch compares the counter with the cap as it starts.
        f.Wanted.currentNumberOfCopNpcsInScene = 3;
        f.Wanted.UpdateWantedLevel();
        f.Host.StepSeconds(25f);
        Assert.Equal(0, f.Officers);
    }

    /// <summary>
    /// The levels send no police, and one call gives one star. The mission index is 4 throughout,
    /// so only the step from three stars to four changes the outcome: time stops, the cool-down
    /// flag is set and the event fires once.
    /// </summary>
    [Fact]
    public void The_mission_hooks_act_only_in_mission_4_at_four_stars()
    {
        using var f = new Fixture([(0, 0), (0, 0), (0, 0), (0, 0)]);
        var completed = 0;
        f.Wanted.secondObjectiveCompleted.AddListener(() => completed++);
        f.Wanted.current_level_index = 4;
        for (var i = 0; i < 3; i++) f.Wanted.UpdateWantedLevel();
        f.Wanted.check_level_4();
        f.Wanted.check_cool_down();
        Assert.Equal((1f, false, 0), (Time.timeScale, f.Wanted.is_cool_down, completed));
        f.Wanted.UpdateWantedLevel();
        f.Wanted.check_level_4();
        f.Wanted.check_cool_down();
        Assert.Equal((0f, true, 1), (Time.timeScale, f.Wanted.is_cool_down, completed));
    }

    /// <summary>
    /// Allows for rounding in the camera's rotation, which exact equality would not.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");
}

using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Tests.Hero;

namespace Skyreach.Tests.Combat.Melee;

/// <summary>With fists, a person or car near and in front draws the blow: the hero turns and steps up to it, and it lands.</summary>
public sealed class FistsConnectTests
{
    private sealed class Fight : IDisposable
    {
        public Fight(Vector3 personAt)
        {
            Stage = new HeroStage(new HeroStageOptions
            {
                Camera = (new Vector3(0.5f, 1.5f, -2.4f), Quaternion.Identity),
                Control = ControlMode.simple,
            });
            Camera = Stage.Camera.gameObject.AddComponent<PlayerCamera>();
            Camera.targetOffset = new Vector3(0.5f, 0f, 0f);
            Person = PersonTemplate.Create("Person", personAt, 200f).GetComponent<NPCHealthManager>()!;
            Stage.Settle();
        }

        public HeroStage Stage { get; }
        public PlayerCamera Camera { get; }
        public NPCHealthManager Person { get; }

        /// <summary>Holds the punch for some seconds, or until the person is down, and counts the blows thrown.</summary>
        public int Punch(float seconds)
        {
            var blows = 0;
            var melee = Stage.Hero.GetComponent<MeleeCombatSystem>()!;
            Stage.Host.Press("Fire3");
            for (var i = 0; i < seconds * 60f && Person.isAlive; i++)
            {
                var before = melee.counter;
                Stage.Host.Step();
                if (melee.counter < before) blows++;
            }
            Stage.Host.Release("Fire3");
            return blows;
        }

        public void Dispose() => Stage.Dispose();
    }

    [Theory]
    [InlineData(1.5f, 0f)]     // right beside him
    [InlineData(-1.5f, 0.8f)]  // to his left, a little ahead
    [InlineData(1.5f, 1.8f)]   // ahead and to the right, 2.3 m off
    public void A_person_near_him_at_the_side_or_in_front_is_knocked_down_in_a_few_blows(float x, float z)
    {
        using var f = new Fight(new Vector3(x, 0f, z));
        var blows = f.Punch(3f);
        Assert.False(f.Person.isAlive, $"the person at ({x}, {z}) still stands with {f.Person.health} health after {blows} blows");
        Assert.InRange(blows, 1, 3);
    }

    [Theory]
    [InlineData(0f, -1.5f)]  // behind him
    [InlineData(0f, 4f)]     // out of reach ahead
    [InlineData(2.4f, 0f)]   // beside him but not close
    public void Someone_behind_him_or_out_of_reach_draws_no_blow(float x, float z)
    {
        using var f = new Fight(new Vector3(x, 0f, z));
        var at = f.Stage.Position;
        f.Punch(1.2f);
        Assert.Equal(f.Person.maxHealth, f.Person.health);
        Assert.True(Vector3.Distance(at, f.Stage.Position) < 0.05f, $"he stepped from {at} to {f.Stage.Position}");
    }

    [Fact]
    public void A_parked_car_ahead_at_his_side_draws_the_blow_too()
    {
        using var f = new Fight(new Vector3(0f, 0f, -30f));
        var car = ParkedCarTemplate.Create("Car", new Vector3(2.3f, 0f, 3f), 0f).GetComponent<VehicleHealthManager>()!;
        f.Stage.Host.Step(10);
        var full = car.health;
        f.Punch(1f);
        Assert.True(car.health < full, "the car took no blow");
        // He turned to face it.
        Assert.True(f.Stage.Hero.transform.forward.X > 0.6f, $"he faces {f.Stage.Hero.transform.forward}");
    }

    [Fact]
    public void The_camera_shows_the_person_he_fights_beside_him_not_behind_his_back()
    {
        // To his left, where the camera over his right shoulder would lose her behind him or off the view.
        using var f = new Fight(new Vector3(-1.5f, 0f, 0.8f));
        f.Stage.Host.Step(30);
        f.Punch(0.6f);
        f.Stage.Host.StepSeconds(0.5f);

        var view = f.Stage.Camera;
        var toPerson = Vector3.Normalize(f.Person.transform.position + Vector3.UnitY - view.position);
        var toHero = Vector3.Normalize(f.Stage.Position + Vector3.UnitY * 1.2f - view.position);
        var offCentre = MathF.Acos(Math.Clamp(Vector3.Dot(toPerson, view.forward), -1f, 1f)) * Mathf.Rad2Deg;
        var apart = MathF.Acos(Math.Clamp(Vector3.Dot(toPerson, toHero), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.True(offCentre < 25f, $"the person is {offCentre:0}° off the view's centre");
        // The hero's body is some 10° wide at this distance.
        Assert.True(apart > 6f, $"the person is only {apart:0.0}° from the hero's back, hidden behind him");
    }
}

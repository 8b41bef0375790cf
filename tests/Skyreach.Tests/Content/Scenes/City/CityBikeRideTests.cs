/*
 * Loads the city scene, puts the hero at the bike's handle trigger, mounts with the interaction
 * button and holds W for 300 steps of 0.02 s. Each step checks heading and road position and
 * tracks speed; start time on the street, distance and rider are judged at the end.
 */
using System.Globalization;
using System.Numerics;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Frame;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Content.Scenes.City;

/// <summary>The motorbike behind the start, ridden off on the throttle alone.</summary>
public class CityBikeRideTests
{
    [Fact]
    public void On_the_throttle_alone_it_rolls_off_the_kerb_and_rides_the_street_through_the_first_junction_without_a_knock()
    {
        using var f = new FrameFixture();
        f.Host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        f.Host.StepSeconds(2f);
        var hero = GameObject.FindWithTag("Player")!;
        var bike = GameObject.Find(CityScene.BikeName + "_0")!;
        var body = bike.GetComponent<Rigidbody>()!;
        hero.transform.position = bike.GetComponent<BikeComponents>()!.handleTrigger!.position + new Vector3(0f, 0.05f, 0f);
        f.Host.StepSeconds(0.3f);
        f.Host.Tap(DriveVehicle.InteractionButton);
        var drive = hero.GetComponent<DriveVehicle>()!;
        Assert.True(f.Host.Until(() => drive.Seated, 800), "the hero never got on");
        f.Host.StepSeconds(1f);
        var start = bike.transform.position;
        var yaw = bike.transform.eulerAngles.Y;
        // Negative means the street has not been reached; if it never is, the range check after
        // the loop fails.
        var streetFrom = -1f;

        // Six seconds flat out: off the pavement within a few metres, then the road, past the first junction.
        f.Host.Press(KeyCode.W);
        var slowest = float.MaxValue;
        for (var i = 1; i <= 300; i++)
        {
            f.Host.Step();
            var t = i * 0.02f;
            if (streetFrom < 0f && CityScene.Layout.IsOnStreet(bike.transform.position)) streetFrom = t;
            // Keeps the smallest margin over a speed of 2 m/s per second ridden, so at 3 s the
            // bike must exceed 6 m/s. The first two seconds are left out.
            if (t > 2f) slowest = MathF.Min(slowest, Vector3.Dot(body.velocity, bike.transform.forward) - t * 2f);
            // DeltaAngle takes the short way round, so 359.8 and 0.2 degrees differ by 0.4.
            Assert.True(MathF.Abs(Skyreach.Platform.Mathf.DeltaAngle(yaw, bike.transform.eulerAngles.Y)) < 1f, $"it swung off its heading at {t:0.00} s");
            // Half a second after first touching the street, every further step must still be on
            // it.
            if (streetFrom >= 0f && t > streetFrom + 0.5f)
                Assert.True(CityScene.Layout.IsOnStreet(bike.transform.position), $"it left the street at {t:0.00} s, {bike.transform.position}");
        }
        Assert.InRange(streetFrom, 0.2f, 3f);
        // Still gathering speed all the way: nothing knocked it back.
        Assert.True(slowest > 0f, "it was slowed by a knock");
        Assert.True(Vector3.Distance(start, bike.transform.position) > 50f, $"it rode only {Vector3.Distance(start, bike.transform.position):0} m");
        Assert.True(hero.transform.parent is not null, "the rider came off");
    }
}

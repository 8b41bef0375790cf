/*
 * Loads the whole city and checks the vehicles that wait in it, first as they stand and then with
 * the hero flying the helicopter. LoadCity gives each test its own loaded scene and the hero; the
 * helicopter is found by name and the bikes by their BikeControl. The flight test goes through the
 * real controls, a tap of the interaction button and the up-down axis, so it covers boarding as
 * well as lift.
 */
using System.Globalization;
using System.Numerics;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.City;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Tests.Frame;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Content.Scenes.City;

/// <summary>The helicopter on its pad and the motorbikes at the kerb, in the city as it loads.</summary>
public class CityVehiclesTests
{
    /// <summary>
    /// Two simulated seconds pass before anything is measured, so the checks see where physics has
    /// left the vehicles and not just where they were placed.
    /// </summary>
    private static GameObject LoadCity(FrameFixture f)
    {
        f.Host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        f.Host.StepSeconds(2f);
        return GameObject.FindWithTag("Player")!;
    }

    [Fact]
    public void The_helicopter_stands_on_its_pad_with_its_engine_off_and_motorbikes_wait_on_their_stands_by_the_start()
    {
        using var f = new FrameFixture();
        var hero = LoadCity(f);
        var pad = CityScene.Layout.Helipad!;
        var heli = GameObject.Find(CityScene.HelicopterName)!;
        // The last argument is a number of decimals, so X and Z have to agree with the pad's
        // centre to about a centimetre.
        Assert.Equal(pad.Centre.X, heli.transform.position.X, 2);
        Assert.Equal(pad.Centre.Z, heli.transform.position.Z, 2);
        // On the deck, 8 cm above the plaza.
        Assert.InRange(heli.transform.position.Y, pad.Centre.Y + 0.05f, pad.Centre.Y + 0.12f);
        Assert.False(heli.GetComponent<HeliControls>()!.engineEnabled);
        Assert.False(heli.GetComponent<Movement>()!.Flying);

        var bikes = Object.FindObjectsOfType<BikeControl>();
        Assert.Equal(3, bikes.Length);
        var nearest = bikes.Min(b => Vector3.Distance(b.transform.position, hero.transform.position));
        Assert.True(nearest < 8f, $"the nearest motorbike is {nearest:0.0} m from the start");
        foreach (var b in bikes)
        {
            Assert.True(b.OnStand, b.name);
            // The lean is negative on the stand, and may be off the defined angle by 1.5 either
            // way.
            Assert.InRange(b.Lean, -BikeDefinition.Standard.StandLean - 1.5f, -BikeDefinition.Standard.StandLean + 1.5f);
            // Parked off the road.
            Assert.False(CityScene.Layout.IsOnStreet(b.transform.position), b.name);
        }
    }

    [Fact]
    public void Boarded_on_the_helipad_five_seconds_of_climb_lift_it_over_twenty_metres_above_the_city_and_it_hovers()
    {
        using var f = new FrameFixture();
        var hero = LoadCity(f);
        var heli = GameObject.Find(CityScene.HelicopterName)!;
        var record = heli.GetComponent<CarComponents>()!;
        var drive = hero.GetComponent<DriveVehicle>()!;
        // Stands the hero beside the door handle, then lets 0.3 s run so the game can notice him
        // there before the button is tapped.
        hero.transform.position = record.handleTrigger!.position + new Vector3(-0.3f, 0.05f, 0f);
        f.Host.StepSeconds(0.3f);
        f.Host.Tap(DriveVehicle.InteractionButton);
        Assert.True(f.Host.Until(() => drive.Seated, 600), "the hero never sat in the helicopter");
        // Height is taken once he is seated, so the climb is measured from the deck and not from
        // sea level.
        var ground = heli.transform.position.Y;

        f.Host.SetAxis(HeliControls.UpDownAxis, 1f);
        f.Host.StepSeconds(5f);
        f.Host.SetAxis(HeliControls.UpDownAxis, 0f);
        Assert.True(heli.transform.position.Y - ground > 20f, $"it climbed {heli.transform.position.Y - ground:0.0} m");
        // Three seconds with the axis at zero let the climb die away; only the second after that
        // is judged as hovering.
        f.Host.StepSeconds(3f);
        var held = heli.transform.position;
        f.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(heli.transform.position, held) < 0.5f, "it drifted while hovering");
        // He must still hang from the seat, which is what carries him along with the helicopter.
        Assert.Same(record.sitPoint, hero.transform.parent);
    }
}

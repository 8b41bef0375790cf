/*
 * Seats the hero in a vehicle of the loaded city and checks that stepping the camera visits its
 * fixed views in order and then comes back to the chase view. Stage does the setup in its
 * constructor: it loads the city, picks the nearest vehicle of the wanted kind, moves the hero to
 * its door handle and waits until he sits. The test then steps the view by key or button, lets the
 * camera settle and compares it with the view's marker. Stage owns the host through its
 * FrameFixture, so it must be disposed.
 */
using System.Globalization;
using System.Numerics;
using Skyreach.Content;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Tests.Frame;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

/// <summary>
/// In the city as it loads: the hero takes the parked car, the motorbike or the helicopter nearest him and steps the
/// camera through every view of it, with the "c" key or the CAM button of the panel on show.
/// </summary>
public class VehicleViewCycleTests
{
    public enum Kind { Car, Bike, Helicopter }

    private sealed class Stage : IDisposable
    {
        public Stage(Kind kind)
        {
            F = new FrameFixture();
            F.Host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
            F.Host.StepSeconds(2f);
            // Hero has to be set before a vehicle is picked, because Nearest measures distances
            // from him.
            Hero = GameObject.FindWithTag("Player")!;
            Chase = GameObject.FindWithTag("MainCamera")!.GetComponent<VehicleCamera>()!;
            (Vehicle, var handle, Views) = kind switch
            {
                Kind.Bike => Nearest(Object.FindObjectsOfType<BikeComponents>(), b => (b.gameObject, b.handleTrigger!, b.cameraViewSetting)),
                Kind.Helicopter => Nearest(Object.FindObjectsOfType<CarComponents>(), c => c.GetComponent<HeliControls>() is null ? default
                    : (c.gameObject, c.handleTrigger!, c.cameraViewSetting)),
                _ => Nearest(Object.FindObjectsOfType<CarComponents>(), c => c.GetComponent<HeliControls>() is not null || c.driver.IsAlive() ? default
                    : (c.gameObject, c.handleTrigger!, c.cameraViewSetting)),
            };
            // The hero is put at the handle, lifted 5 cm, instead of being walked there; the short
            // wait then lets the scene respond before the button is tapped.
            Hero.transform.position = handle.position + new Vector3(0f, 0.05f, 0f);
            F.Host.StepSeconds(0.3f);
            F.Host.Tap(DriveVehicle.InteractionButton);
            var drive = Hero.GetComponent<DriveVehicle>()!;
            // Getting in takes time, so the wait ends on Seated, and running out of its limit
            // names the kind that failed.
            Assert.True(F.Host.Until(() => drive.Seated, 800), $"the hero never sat on the {kind}");
            F.Host.StepSeconds(1f);
        }

        public FrameFixture F { get; }
        public GameObject Hero { get; }
        public VehicleCamera Chase { get; }
        public GameObject Vehicle { get; }
        public CameraViewSetting Views { get; }

        /// <summary>
        /// The pick function turns a candidate into its object, handle and views, or returns
        /// default to reject it. Cars and helicopters both carry CarComponents, so the callers tell
        /// them apart by HeliControls, and the car case also rejects cars that have a living
        /// driver. On equal distances the first candidate stays.
        /// </summary>
        private (GameObject, Transform, CameraViewSetting) Nearest<T>(T[] all, Func<T, (GameObject?, Transform, CameraViewSetting)> pick)
        {
            (GameObject?, Transform, CameraViewSetting) best = default;
            var bestDistance = float.MaxValue;
            foreach (var one in all)
            {
                var found = pick(one);
                if (found.Item1 is null) continue;
                var d = Vector3.Distance(found.Item1.transform.position, Hero.transform.position);
                if (d < bestDistance) (best, bestDistance) = (found, d);
            }
            Assert.NotNull(best.Item1);
            return (best.Item1!, best.Item2!, best.Item3!);
        }

        /// <summary>The camera sits behind the vehicle and above its pivot: the chase view.</summary>
        public void AssertChaseView()
        {
            Assert.Equal(0, Chase.Switch);
            var t = Vehicle.transform;
            var offset = Chase.transform.position - t.position;
            // The dot product is the offset along the vehicle's nose, so below −1 means more than
            // a metre behind it.
            Assert.True(Vector3.Dot(offset, t.forward) < -1f, $"the chase view is not behind the vehicle: {offset}");
            Assert.True(offset.Y > 0.5f, $"the chase view is not above the vehicle: {offset}");
            // The sum is a generous bound: 4 back and 3 up is 5 away in a straight line, against a
            // limit of 7.5.
            Assert.True(offset.Length() <= Views.distance + Views.height + 0.5f, $"the chase view is {offset.Length():0.0} m out");
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(Kind.Car, false)]
    [InlineData(Kind.Car, true)]
    [InlineData(Kind.Bike, false)]
    [InlineData(Kind.Bike, true)]
    [InlineData(Kind.Helicopter, false)]
    [InlineData(Kind.Helicopter, true)]
    public void Each_step_takes_the_next_view_and_the_last_one_returns_to_the_chase_view(Kind kind, bool button)
    {
        using var s = new Stage(kind);
        var views = s.Views.cameraViews;
        Assert.Equal(2, views.Count);
        Assert.True(s.Chase.enabled);
        s.AssertChaseView();

        // With two views, steps 1 and 2 land on fixed views and step 3 has to wrap round to the
        // chase view, where the loop ends.
        for (var k = 1; k <= views.Count + 1; k++)
        {
            // The helicopter's panel has a camera button of its own, so the name depends on the
            // kind.
            if (button) s.F.Host.Click(kind == Kind.Helicopter ? HudBuilder.HeliCameraButtonName : HudBuilder.CameraButtonName);
            else s.F.Host.Tap(KeyCode.C);
            // Long enough for the turn toward a fixed view's rotation to settle.
            s.F.Host.StepSeconds(1.5f);
            if (k > views.Count)
            {
                s.AssertChaseView();
                break;
            }
            Assert.Equal(k, s.Chase.Switch);
            // Switch 0 is the chase view, so fixed views count from 1 and view k sits at index k −
            // 1.
            var marker = views[k - 1].transform;
            Assert.True(Vector3.Distance(marker.position, s.Chase.transform.position) < 0.01f, $"view {k} is not at its marker");
            Assert.True(Rot.Angle(marker.rotation, s.Chase.transform.rotation) < 1f, $"view {k} does not look along its marker");
        }
    }
}

/*
 * Places the chase camera behind a car in a headless scene, steps time, and checks where the view
 * ends up. Stage builds a bare scene with an empty object for the car, and hands back a host that
 * the caller must dispose. The last test uses a boarded car from BoardingFixture to drive the same
 * view cycle through the car's control instead of the C key.
 */
using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

public class VehicleCameraTests
{
    private static (HeadlessHost Host, VehicleCamera Camera, Transform Target) Stage(Quaternion? targetRotation = null)
    {
        var host = new HeadlessHost(seed: 1, frameTime: 0.02f);
        var target = new GameObject("Car").transform;
        target.rotation = targetRotation ?? Quaternion.Identity;
        var cam = new GameObject("Main Camera").AddComponent<VehicleCamera>();
        cam.target = target;
        return (host, cam, target);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 5f)]
    public void A_wall_behind_the_pivot_pulls_the_chase_view_in_only_when_its_layer_blocks(bool blocking, float expected)
    {
        var (host, cam, target) = Stage();
        using var _ = host;
        cam.Angle = 0f;
        var wall = new GameObject("Wall") { layer = Layers.Buildings };
        // The wall is 1 m thick around z = -2.5, so its near face stands 2 m behind the pivot,
        // which gives the expected 2; unblocked, the view stays 5 m back.
        wall.transform.position = new Vector3(0f, 1f, -2.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 1f);
        if (blocking) cam.lineOfSightMask = 1 << Layers.Buildings;
        host.StepSeconds(2f);
        var pivot = target.position + new Vector3(0f, cam.height, 0f);
        Assert.Equal(expected, Vector3.Distance(cam.transform.position, pivot), 2);
    }

    [Fact]
    public void A_trigger_volume_behind_the_car_never_pulls_the_view_in()
    {
        var (host, cam, target) = Stage();
        using var _ = host;
        cam.Angle = 0f;
        // With every bit set the mask excludes no layer, so the trigger flag is what this checks:
        // a solid box of this size and place would pull the view in to 2 m.
        cam.lineOfSightMask = -1;
        var volume = new GameObject("HandleTrigger") { layer = Layers.IgnoreRaycast };
        volume.transform.position = new Vector3(0f, 1f, -2.5f);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(10f, 10f, 1f);
        host.StepSeconds(2f);
        Assert.Equal(cam.distance, Vector3.Distance(cam.transform.position, target.position + new Vector3(0f, cam.height, 0f)), 2);
    }

    [Fact]
    public void A_car_on_its_roof_is_followed_in_pitch_and_yaw_but_never_in_roll()
    {
        var (host, cam, _) = Stage(Rot.Euler(10f, 40f, 180f));
        using var __ = host;
        host.StepSeconds(3f);
        var e = cam.transform.eulerAngles;
        // DeltaAngle wraps, so a roll of 359.99 counts as near 0. This line catches an upside-down
        // view, whose right axis would also be level and pass the next check.
        Assert.Equal(0f, Mathf.DeltaAngle(e.Z, 0f), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(Vector3.Transform(Vector3.UnitX, cam.transform.rotation).Y, 0f), 3);
    }

    [Fact]
    public void The_c_key_steps_through_two_fixed_views_and_back_to_the_chase_view()
    {
        var (host, cam, target) = Stage();
        using var _ = host;
        var views = new List<GameObject>();
        for (var i = 0; i < 2; i++)
        {
            var v = new GameObject("View" + i, target);
            v.transform.localPosition = new Vector3(0f, 1f + i, 1f + i);
            views.Add(v);
        }
        cam.cameraSwitchView = views;
        var seen = new List<int>();
        // Switch 0 is the chase view and n is views[n - 1], so two views make a cycle of three
        // taps.
        for (var i = 0; i < 3; i++)
        {
            host.Tap(KeyCode.C);
            seen.Add(cam.Switch);
            host.Step();
        }
        Assert.Equal([1, 2, 0], seen);
        host.Tap(KeyCode.C);
        host.Step();
        // The fourth tap selects view 1 again, and one step must put the camera exactly on it,
        // with no easing.
        Assert.Equal(views[0].transform.position, cam.transform.position);
    }

    [Fact]
    public void The_camera_button_cycles_a_car_with_two_views_through_0_1_2_0()
    {
        using var f = new BoardingFixture();
        f.BoardAndSit();
        Assert.Equal(2, f.Chase.cameraSwitchView.Count);
        var seen = new List<int> { f.Chase.Switch };
        for (var i = 0; i < 3; i++)
        {
            f.Control.CameraSwitch();
            seen.Add(f.Chase.Switch);
        }
        Assert.Equal([0, 1, 2, 0], seen);
    }
}

/*
 * Pins the values that newly constructed car tuning, wheel and ground-hit records start with, and
 * the private efficiency table of a newly added VehicleControl. The plain records are read first;
 * a headless engine is made only for the component, and no frame is stepped.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Vehicles;

public class CarRecordsDefaultsTests
{
    [Fact]
    public void A_new_driving_model_starts_with_the_documented_tuning_and_efficiency_table()
    {
        var s = new CarSetting();
        Assert.Equal((false, null), (s.showNormalGizmos, s.carSteer));
        Assert.Empty(s.hitGround);
        Assert.Equal((25000f, 1500f, 120f, 150f, 8000f), (s.springs, s.dampers, s.carPower, s.shiftPower, s.brakePower));
        Assert.Equal(new System.Numerics.Vector3(0f, -0.8f, 0f), s.shiftCentre);
        Assert.Equal((25f, 1500f, 2500f, 500f, 2f, true), (s.maxSteerAngle, s.shiftDownRPM, s.shiftUpRPM, s.idleRPM, s.stiffness, s.automaticGear));
        Assert.Equal([-10f, 9f, 6f, 4.5f, 3f, 2.5f], s.gears);
        Assert.Equal((60f, 220f), (s.LimitBackwardSpeed, s.LimitForwardSpeed));

        var w = new CarWheels();
        Assert.Equal((true, true), (w.wheels.frontWheelDrive, w.wheels.backWheelDrive));
        Assert.Equal((0.4f, 1000f, 0.2f), (w.setting.Radius, w.setting.Weight, w.setting.Distance));
        Assert.Equal("street", new HitGround().tag);

        using var host = new HeadlessHost();
        var fresh = new GameObject("Fresh");
        // The object is switched off before the component is added: in Unity's component model
        // that holds back start-up callbacks, so the table is read as its initialiser left it.
        fresh.SetActive(false);
        // The field is private, so it is read by name through reflection; renaming it breaks this
        // test at run time, not at build time.
        var table = (float[])typeof(VehicleControl).GetField("efficiencyTable",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(fresh.AddComponent<VehicleControl>())!;
        Assert.Equal([0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1f, 1f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f,
            0.2f, 0.1f, 0.05f], table);
    }
}

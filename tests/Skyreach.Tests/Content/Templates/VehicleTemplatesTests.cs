/*
 * Checks the bike and helicopter templates from three sides: their checks name a missing part,
 * their definitions reach the components, and the spawned vehicles offer what boarding and drawing
 * need. BrokenBike and BrokenHelicopter list the damage for two theories that build a vehicle,
 * confirm it is sound, break it and check it again. The last two tests spawn both vehicles side by
 * side and put them through the same loop, so a rule stated there holds for either one.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Content.Templates;

public class VehicleTemplatesTests
{
    /// <summary>
    /// A row holds a description, the damage, and part of the expected message. Not all the damage
    /// removes something: the front wheel is only moved from the fork to the bike's root, where it
    /// still exists but no longer turns with the steering, and one handle keeps its box but loses
    /// its trigger flag.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string> BrokenBike() => new()
    {
        { "no stand foot", b => b.GetComponent<BikeControl>()!.bikeParts.standFoot = null, "the stand's foot is missing" },
        { "a front wheel off the fork", b => b.GetComponent<BikeControl>()!.bikeParts.frontWheel!.SetParent(b.transform), "does not turn with the steering" },
        { "a silent engine", b => b.GetComponent<BikeControl>()!.bikeSounds.engine!.clip = null, "the bike's engine sound is missing" },
        { "no handle trigger", b => Object.DestroyImmediate(b.transform.Find(BoardingPoints.HandleTrigger)!.gameObject), "the bike's handle trigger is missing" },
        { "a handle that triggers nothing", b => b.transform.Find(BoardingPoints.HandleTrigger)!.gameObject.GetComponent<BoxCollider>()!.isTrigger = false, "no trigger volume" },
        { "no seat", b => Object.DestroyImmediate(b.transform.Find(BoardingPoints.Seat)!.gameObject), "the bike's seat is missing" },
        { "a rider with nowhere to put his feet", b => b.GetComponent<RiderPose>()!.leftFoot = null, "the rider's left foot is missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenBike))]
    public void A_bike_missing_a_part_fails_its_check_naming_the_part(string what, Action<GameObject> breakIt, string named)
    {
        using var host = new HeadlessHost(seed: 3);
        var bike = BikeTemplate.Build(BikeDefinition.Standard);
        // A clean result first proves that the message found later comes from the damage.
        Assert.Empty(BikeTemplate.Check(bike).Problems);
        breakIt(bike);
        var check = BikeTemplate.Check(bike);
        Assert.True(check.Problems.Any(p => p.Contains(named, StringComparison.Ordinal)), $"{what}: {check}");
    }

    /// <summary>
    /// The rows have the same form as for the bike. The door is looked up in two steps because it
    /// hangs below the tilting body and not directly below the helicopter's root. Removing fan 1
    /// leaves a single rotor, while the zero spin axis keeps both rotors but gives one nothing to
    /// turn about.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string> BrokenHelicopter() => new()
    {
        { "one rotor", h => h.GetComponent<Rotator>()!.fans.RemoveAt(1), "not a main and a tail rotor" },
        { "a rotor that does not turn", h => h.GetComponent<Rotator>()!.fans[0].rotationDirection = Vector3.Zero, "a rotor has no spin axis" },
        { "no body to tilt", h => h.GetComponent<Movement>()!.bodyTransform = null, "tilting body is missing" },
        { "a silent engine", h => h.GetComponent<HeliAudioManager>()!.audioClip = null, "engine sound is missing" },
        { "no door", h => Object.DestroyImmediate(h.transform.Find(HelicopterTemplate.BodyName)!.Find(BoardingPoints.Door)!.gameObject), "door is missing" },
        { "no controls", h => Object.DestroyImmediate(h.GetComponent<HeliControls>()), "no HeliControls" },
    };

    [Theory]
    [MemberData(nameof(BrokenHelicopter))]
    public void A_helicopter_missing_a_part_fails_its_check_naming_the_part(string what, Action<GameObject> breakIt, string named)
    {
        using var host = new HeadlessHost(seed: 3);
        var heli = HelicopterTemplate.Build(HelicopterDefinition.Standard);
        Assert.Empty(HelicopterTemplate.Check(heli).Problems);
        breakIt(heli);
        var check = HelicopterTemplate.Check(heli);
        Assert.True(check.Problems.Any(p => p.Contains(named, StringComparison.Ordinal)), $"{what}: {check}");
    }

    [Fact]
    public void The_bike_template_applies_its_definition()
    {
        using var host = new HeadlessHost(seed: 3);
        // Top speed and gears change together because validation wants the gears to climb and the
        // last one to reach the top speed; 10, 20, 30 does both for a top speed of 30.
        var d = BikeDefinition.Standard with { Name = "QuickBike", TopSpeed = 30f, GearSpeeds = [10f, 20f, 30f], StandLean = 8f };
        var bike = BikeTemplate.Build(d).GetComponent<BikeControl>()!;
        Assert.Equal((30f, 8f, 3), (bike.bikeSetting.topSpeed, bike.bikeSetting.standLean, bike.bikeSetting.gearSpeeds.Length));
        // Mass was not overridden, so this compares with the definition and not with a number that
        // would need changing along with the standard bike.
        Assert.Equal(d.Mass, bike.GetComponent<Rigidbody>()!.mass);
        // A bike without power is refused by Build itself, so no vehicle comes out of a bad
        // definition.
        Assert.Throws<InvalidOperationException>(() => BikeTemplate.Build(d with { Power = 0f }));
    }

    [Fact]
    public void The_helicopter_template_applies_its_definition()
    {
        using var host = new HeadlessHost(seed: 3);
        var d = HelicopterDefinition.Standard with { Name = "SlowHeli", UpDownSpeed = 3f, FanRotationSpeed = 20f };
        var heli = HelicopterTemplate.Build(d);
        var move = heli.GetComponent<Movement>()!;
        // Two values are overridden and the third is left at the standard, so both changed and
        // unchanged settings must arrive.
        Assert.Equal((3f, 20f, d.MoveOnPercentage), (move.upDownSpeed, move.fanRotationSpeed, move.moveOnPercentage));
        Assert.Equal(d.OnPitch, heli.GetComponent<HeliAudioManager>()!.onPitch);
    }

    [Fact]
    public void Boarding_finds_its_points_on_each_vehicle_beside_the_drivers_side()
    {
        using var host = new HeadlessHost(seed: 3);
        var bike = BikeTemplate.Spawn("Bike", new Vector3(0f, 0f, 0f), 0f, VehicleStatus.EmptyOff);
        // The helicopter stands 20 m along X, clear of the bike, which is why the positions in the
        // loop are measured in each vehicle's own space.
        var heli = HelicopterTemplate.Spawn("Heli", new Vector3(20f, 0f, 0f), 0f);
        foreach (var v in new[] { bike, heli })
        {
            var handle = v.transform.Find(BoardingPoints.HandleTrigger)!;
            Assert.Equal(BoardingPoints.HandleTriggerTag, handle.gameObject.tag);
            // Kept out of the queries that do not ask for it.
            Assert.Equal(Layers.IgnoreRaycast, handle.gameObject.layer);
            // On the ground by the left side, facing the vehicle.
            var local = v.transform.InverseTransformPoint(handle.position);
            // Negative X is the left side. With no yaw, a handle at world X = 18 beside the
            // helicopter at 20 has a local X of -2 and passes. The height may differ from the
            // vehicle's origin by less than a centimetre.
            Assert.True(local.X < -0.5f && MathF.Abs(local.Y) < 0.01f, $"{v.name}: the handle is at {local}");
            // The handle stands on the left, so facing the vehicle means looking along its right
            // axis. A dot product above 0.99 allows about 8 degrees of error.
            Assert.True(Vector3.Dot(handle.forward, v.transform.right) > 0.99f);
            // The search covers all descendants by name, because the bike's seat hangs directly
            // below its root while the helicopter's sits deeper, on the tilting body.
            Assert.NotNull(v.GetComponentsInChildren<Transform>().FirstOrDefault(t => t.name == BoardingPoints.Seat));
            Assert.NotNull(v.GetComponentsInChildren<Transform>().FirstOrDefault(t => t.name == BoardingPoints.LaserPos));
            Assert.NotNull(v.GetComponentsInChildren<Transform>().FirstOrDefault(t => t.name == BoardingPoints.CameraView + "1"));
            Assert.NotNull(v.GetComponentsInChildren<Transform>().FirstOrDefault(t => t.name == BoardingPoints.CameraView + "2"));
            // Both vehicles carry the tag of the cars, so code that finds cars by tag finds them
            // as well.
            Assert.Equal(CarTemplates.Tag, v.tag);
        }
        // The helicopter's seat and door ride on the body that tilts.
        var body = heli.GetComponent<Movement>()!.bodyTransform!;
        Assert.NotNull(body.Find(BoardingPoints.Door));
        Assert.NotNull(body.Find(BoardingPoints.Seat));
        // The rider's hands are on the grips, which turn with the bars.
        var pose = bike.GetComponent<RiderPose>()!;
        Assert.True(pose.leftHand!.IsChildOf(bike.GetComponent<BikeControl>()!.bikeParts.steering!));
        // These are world positions, and they tell left from right only because this bike was
        // spawned at the origin with no yaw.
        Assert.True(pose.leftFoot!.position.X < 0f && pose.rightFoot!.position.X > 0f);
    }

    [Fact]
    public void Every_vehicle_mesh_faces_outward_and_the_models_draw_in_a_handful_of_calls()
    {
        using var host = new HeadlessHost(seed: 3);
        var bike = BikeTemplate.Spawn("Bike", Vector3.Zero, 0f, VehicleStatus.EmptyOff);
        var heli = HelicopterTemplate.Spawn("Heli", new Vector3(20f, 0f, 0f), 0f);
        foreach (var v in new[] { bike, heli })
        {
            var renderers = v.GetComponentsInChildren<MeshRenderer>();
            // The range includes both ends. Splitting a model into more renderers costs draw calls
            // and fails above eight; fewer than four fails too.
            Assert.InRange(renderers.Length, 4, 8);
            foreach (var r in renderers)
            {
                var m = r.Mesh!;
                var vs = m.vertices;
                var t = m.triangles;
                // A mesh without vertices would have no triangles to test and would slip through
                // the loop below.
                Assert.True(vs.Length > 0, r.gameObject.name);
                for (var i = 0; i < t.Length; i += 3)
                {
                    // The cross product of two edges points to the side given by the order of the
                    // corners. For (0,0,0), (1,0,0), (0,1,0) it is (0,0,1); with the last two
                    // swapped it is (0,0,-1).
                    var face = Vector3.Cross(vs[t[i + 1]] - vs[t[i]], vs[t[i + 2]] - vs[t[i]]);
                    // A triangle with almost no area has no usable direction; its dot product
                    // would be about zero and fail the test for no visible reason.
                    if (face.LengthSquared() < 1e-12f) continue;
                    // The sum is not normalized, since the test below looks only at the sign.
                    // Using all three corners lets smooth normals lean apart as long as they agree
                    // with the face on the whole.
                    var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
                    Assert.True(Vector3.Dot(face, n) > 0f, $"{r.gameObject.GetPath()} triangle {i / 3} faces away from its normal");
                }
            }
        }
    }
}

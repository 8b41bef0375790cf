/*
 * Checks the car models from definition to finished object: the cached template, the cars spawned
 * from it, the body mesh and the validation of the figures. Tests that create objects open a
 * HeadlessHost first, since templates and cars live in its scene; the mesh and validation tests
 * work from the definition alone. CarModels feeds the theories that must hold for every listed
 * model, while the remaining tests pick one model to look at sharing, the light bar, damage or a
 * bad value.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.Tests.Content.Templates;

public class CarTemplatesTests
{
    /// <summary>
    /// Only the names are handed to the theories, which look the definition up again; the test list
    /// then shows a readable model name.
    /// </summary>
    public static TheoryData<string> Models() => new(CarModels.Keys);

    /// <summary>
    /// A model added here is picked up by both theories that use Models.
    /// </summary>
    private static readonly Dictionary<string, CarModelDefinition> CarModels = new()
    {
        ["Saloon"] = CarModelDefinition.Saloon,
        ["Hatchback"] = CarModelDefinition.Hatchback,
        ["Van"] = CarModelDefinition.Van,
        ["PoliceCar"] = CarModelDefinition.Police,
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_car_model_is_a_complete_car_driven_by_the_autopilot(string name)
    {
        using var host = new HeadlessHost(seed: 2);
        var d = CarModels[name];
        var t = CarTemplates.Template(d);
        // The second call must return the same object, so a template is built once per definition
        // and whatever changes it changes it for later cars too.
        Assert.Same(t, CarTemplates.Template(d));
        // The template is kept inactive so that it does not itself drive about as a car.
        Assert.False(t.activeSelf);
        Assert.Equal(("Vehicle", Layers.Vehicles), (t.tag, t.layer));

        var ai = t.GetComponent<AIVehicle>()!;
        Assert.Equal(VehicleStatus.AI, ai.vehicleStatus);
        Assert.NotNull(ai.raycastPoint);
        // The autopilot's ray starts ahead of the nose, more than half the body's length from the
        // centre, so it does not begin inside the car's own body.
        Assert.True(ai.raycastPoint!.localPosition.Z > d.Body.Length * 0.5f);
        // The mask holds one bit per layer: layer 8, say, would be 1 << 8 = 256. A zero here would
        // leave the autopilot blind to other vehicles.
        Assert.NotEqual(0, ai.layerMask & (1 << Layers.Vehicles));

        var car = t.GetComponent<VehicleControl>()!;
        var c = car.carWheels.wheels;
        Assert.All(new[] { c.frontRight, c.frontLeft, c.backRight, c.backLeft }, Assert.NotNull);
        // Right is +X and front is +Z. Checking one diagonal pair catches wheels swapped left to
        // right or front to back.
        Assert.True(c.frontRight!.localPosition.X > 0f && c.frontRight.localPosition.Z > 0f);
        Assert.True(c.backLeft!.localPosition.X < 0f && c.backLeft.localPosition.Z < 0f);
        Assert.Single(car.carLights.brakeLights);
        Assert.Single(car.carLights.reverseLights);
        Assert.NotNull(car.carSounds.IdleEngine?.clip);
        Assert.Same(Sounds.CarEngine, car.carSounds.IdleEngine!.clip);
        Assert.True(car.carSounds.IdleEngine.loop && car.carSounds.IdleEngine.playOnAwake);
        Assert.All(new[] { car.carSounds.crash, car.carSounds.horn, car.carSounds.nitro, car.carSounds.openDoor, car.carSounds.closeDoor },
            s => Assert.NotNull(s?.clip));
        Assert.NotNull(car.carParticles.brakeParticleTemplate);
        Assert.Contains(car.carSetting.hitGround, g => g.tag == "street");

        var health = t.GetComponent<VehicleHealthManager>()!;
        Assert.True(health.maxHealth >= 150f);
        Assert.NotNull(health.fireEffect);
        Assert.NotNull(health.explosionEffect);
        Assert.NotNull(health.explosionSound);
        Assert.NotNull(health.destroyedMaterial);
        // Body, four wheels and the door burn.
        Assert.Equal(6, health.bodyParts.Count);
        // Compares presence with the definition both ways, so a saloon with a light bar fails as
        // well. The search has to include inactive objects because the template is one.
        Assert.Equal(d.LightBar, t.GetComponentInChildren<LightBar>(true) is not null);
        // The police car sounds a siren where the others sound a horn, and hands it to its autopilot.
        Assert.Same(d.LightBar ? Sounds.PoliceSiren : Sounds.Horn, car.carSounds.horn!.clip);
        Assert.Same(car.carSounds.horn, ai.horn);
    }

    [Fact]
    public void A_new_autopilot_takes_the_player_as_its_driver_until_a_template_says_otherwise()
    {
        using var host = new HeadlessHost(seed: 2);
        // A car built without a template therefore answers to the player's keys; whoever creates
        // traffic has to set the status.
        Assert.Equal(VehicleStatus.Player, new GameObject("Bare").AddComponent<AIVehicle>().vehicleStatus);
    }

    [Fact]
    public void Cars_of_a_model_share_their_meshes_and_materials_and_draw_in_a_handful_of_calls()
    {
        using var host = new HeadlessHost(seed: 5);
        var d = CarModelDefinition.Saloon;
        // The cars stand 6 m apart so that they do not run into one another during the step.
        var cars = Enumerable.Range(0, 12)
            .Select(i => CarTemplates.Spawn(d, "Car" + i, new Vector3(i * 6f, 0f, 0f), 0f, VehicleStatus.AI)).ToList();
        host.Step();

        var bodies = cars.Select(c => c.transform.Find("Body")!.GetComponent<MeshFilter>()!.sharedMesh!).ToList();
        // Paints are drawn per car from a small shared set.
        Assert.True(bodies.Distinct().Count() > 1);
        // No more meshes than paints: two cars in the same paint must share one body mesh instead
        // of each building its own.
        Assert.True(bodies.Distinct().Count() <= d.Paints.Count);
        // Hidden renderers are included, so lamps that are off at the moment count toward the
        // limit too.
        var materials = cars.SelectMany(c => c.GetComponentsInChildren<MeshRenderer>(true)).Select(r => r.sharedMaterial).Distinct().ToList();
        Assert.True(materials.Count <= 4, $"{materials.Count} materials");
        var wheelMeshes = cars.SelectMany(c => c.GetComponentsInChildren<MeshFilter>(true)).Where(m => m.name.StartsWith("Wheel"))
            .Select(m => m.sharedMesh).Distinct();
        // All wheels of the twelve cars come down to two meshes. They are picked by the name's
        // beginning, so a new part called Wheel-something would be counted as well.
        Assert.Equal(2, wheelMeshes.Count());
        foreach (var car in cars)
        {
            // The first count takes only what is active and enabled, the second everything the car
            // owns, so lamps switched off show up as the difference.
            var drawn = car.GetComponentsInChildren<MeshRenderer>(false).Count(r => r.enabled);
            var all = car.GetComponentsInChildren<MeshRenderer>(true).Length;
            // Body, door, four wheels, and the brake lamps while it stands.
            Assert.InRange(drawn, 6, 8);
            Assert.True(all <= 9);
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_body_is_the_size_of_its_model_and_only_its_headlamps_glow(string name)
    {
        var d = CarModels[name];
        var mesh = CarMeshes.Body(d, d.Paints[0]);
        var b = mesh.bounds;
        var s = d.Body;
        Assert.InRange(b.size.Z, s.Length - 0.01f, s.Length + 0.05f);
        // The mirrors stand out a little past the sides.
        Assert.InRange(b.size.X, s.Width - 0.01f, s.Width + 0.35f);
        // The roof may be exceeded by 1 cm, or by 20 cm where a light bar sits on top.
        Assert.InRange(b.max.Y, s.RoofHeight - 0.01f, s.RoofHeight + (d.LightBar ? 0.2f : 0.01f));
        Assert.InRange(b.min.Y, s.Clearance - 0.01f, s.Clearance + 0.01f);
        var lit = 0;
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            // A vertex glows when its texture coordinate is exactly LitUv; the rest of the body is
            // skipped.
            if (mesh.uv[i] != CarMeshes.LitUv) continue;
            lit++;
            // Only on the nose, facing forward.
            Assert.True(mesh.vertices[i].Z > s.Length * 0.5f);
            Assert.True(mesh.normals[i].Z > 0.99f);
        }
        // Eight vertices are what two separate four-cornered faces take. More would mean that
        // another part of the body glows, fewer that a lamp is missing.
        Assert.Equal(8, lit);
    }

    [Fact]
    public void The_light_bar_flashes_red_and_blue_in_turn()
    {
        using var host = new HeadlessHost(seed: 2, frameTime: 0.05f);
        var car = CarTemplates.Spawn(CarModelDefinition.Police, "Police", Vector3.Zero, 0f, VehicleStatus.EmptyOff);
        var bar = car.GetComponentInChildren<LightBar>()!;
        var seen = new HashSet<(bool, bool)>();
        // 24 steps of 0.05 s are 1.2 s, which has to be long enough to see both phases.
        for (var i = 0; i < 24; i++)
        {
            host.Step();
            seen.Add((bar.red!.enabled, bar.blue!.enabled));
        }
        // The sets must be equal: both phases have to turn up, and a frame with both lamps on or
        // both off would add a third pair and fail.
        Assert.Equal(new HashSet<(bool, bool)> { (true, false), (false, true) }, seen);
        bar.flashing = false;
        // The flag takes effect on the next step, so one has to run before the lamps are read.
        host.Step();
        Assert.False(bar.red!.enabled || bar.blue!.enabled);
    }

    [Fact]
    public void A_parked_car_is_a_car_model_with_its_engine_off_that_burns_and_explodes()
    {
        using var host = new HeadlessHost(seed: 2);
        var car = ParkedCarTemplate.Create("Parked", Vector3.Zero, 90f);
        Assert.Equal(VehicleStatus.EmptyOff, car.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.NotNull(car.GetComponent<VehicleControl>());
        Assert.Equal("Vehicle", car.tag);
        var health = car.GetComponent<VehicleHealthManager>()!;
        host.Step();
        Assert.Equal(health.maxHealth, health.health);
        // With a full health of 150 this takes 120 and leaves 30, low enough for the fire to
        // start. The next hit is worth a whole health bar, so it kills whatever was left.
        health.GetDamage(health.maxHealth * 0.8f, null);
        Assert.True(health.fireEffect!.activeSelf);
        health.GetDamage(health.maxHealth, null);
        Assert.False(health.isAlive);
        // Each part must carry the very same material object and not a copy of it.
        Assert.All(health.bodyParts, p => Assert.Same(health.destroyedMaterial, p.sharedMaterial));
    }

    /// <summary>
    /// Each row holds a description, a way to make the bad definition and the word its error must
    /// contain. A row changes one value, so the error can be traced to it. The word is not always
    /// the changed property: springs that are too soft are reported through Travel.
    /// </summary>
    public static TheoryData<string, Func<CarModelDefinition>, string> Broken() => new()
    {
        { "wheels wider than the body", () => CarModelDefinition.Saloon with { Track = 1.2f }, "Track" },
        { "springs too soft for the weight", () => CarModelDefinition.Van with { Springs = 5000f }, "Travel" },
        { "no paint", () => CarModelDefinition.Hatchback with { Paints = [] }, "Paints" },
        { "a roof below the belt", () => CarModelDefinition.Saloon with { Body = CarModelDefinition.Saloon.Body with { RoofHeight = 0.8f } }, "RoofHeight" },
        { "headlamps in the bonnet", () => CarModelDefinition.Saloon with { Body = CarModelDefinition.Saloon.Body with { LampHeight = 0.75f } }, "headlamps" },
        { "a boost weaker than the engine", () => CarModelDefinition.Saloon with { ShiftPower = 100f }, "ShiftPower" },
        { "a driver who never cruises", () => CarModelDefinition.Saloon with { Driver = CarModelDefinition.Saloon.Driver with { ForwardSpeed = 0f } }, "ForwardSpeed" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_car_model_fails_naming_the_value(string what, Func<CarModelDefinition> make, string named)
    {
        // The unchanged saloon has to pass first; otherwise the saloon rows would throw for a
        // reason that has nothing to do with their change.
        CarModelDefinition.Saloon.Validate();
        // Throws accepts exactly this exception type, not one derived from it.
        var e = Assert.Throws<InvalidOperationException>(() => make().Validate());
        // The match is ordinal and so case-sensitive: the message has to spell the property as the
        // row does.
        Assert.True(e.Message.Contains(named, StringComparison.Ordinal) && e.Message.Contains("is not valid", StringComparison.Ordinal),
            $"{what}: {e.Message}");
    }
}

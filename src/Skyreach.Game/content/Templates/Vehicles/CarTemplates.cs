using System.Numerics;
using System.Runtime.CompilerServices;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.Content.Templates;

/// <summary>
/// The car templates: a body mesh per paint, four wheels that turn and steer, lamps, sounds, tyre smoke, boost
/// flames, the driving model, the autopilot and health. Templates are kept per engine, inactive; their meshes and
/// materials are shared by every engine and every car of a model, so a car draws in a handful of calls.
/// </summary>
public static class CarTemplates
{
    public const string Tag = "Vehicle";
    public const string WheelSmokeName = "WheelSmoke";
    public const string RaycastPointName = "RaycastPoint";

    /// <summary>What the feelers of the autopilot see: cars, building walls, people and the hero.</summary>
    public static readonly int FeelerMask =
        (1 << Layers.Vehicles) | CityLayers.BuildingColliderMask | (1 << Layers.People) | (1 << Layers.Player);

    private static readonly Material bodyMaterial = new("Car_Body", Color.white)
    {
        emissionColor = new Color(1f, 0.96f, 0.85f),
        emissionMap = CarMeshes.LampMask.Value,
    };

    private static readonly Material wheelMaterial = new("Car_Wheel", Color.white);
    private static readonly Material brakeMaterial = Glow("Car_BrakeLamp", new Color(1f, 0.08f, 0.05f));
    private static readonly Material reverseMaterial = Glow("Car_ReverseLamp", new Color(0.95f, 0.95f, 0.9f));
    private static readonly Material barRedMaterial = Glow("Car_BarRed", new Color(1f, 0.1f, 0.08f));
    private static readonly Material barBlueMaterial = Glow("Car_BarBlue", new Color(0.15f, 0.3f, 1f));
    private static readonly Material burntMaterial = new("Car_Burnt", new Color(0.09f, 0.08f, 0.07f));

    // Per definition: a variant of a model (made with "with") builds meshes of its own.
    private static readonly ConditionalWeakTable<CarModelDefinition, Lazy<ModelMeshes>> meshes = new();

    private sealed class ModelMeshes(CarModelDefinition d)
    {
        public readonly Mesh[] Bodies = d.Paints.Select(p => CarMeshes.Body(d, p)).ToArray();
        public readonly Mesh WheelRight = CarMeshes.Wheel(d.WheelRadius, d.WheelWidth, right: true);
        public readonly Mesh WheelLeft = CarMeshes.Wheel(d.WheelRadius, d.WheelWidth, right: false);
        public readonly Mesh BrakeGlow = CarMeshes.BrakeGlow(d.Body);
        public readonly Mesh ReverseGlow = CarMeshes.ReverseGlow(d.Body);
        public readonly Mesh? BarRed = d.LightBar ? CarMeshes.BarGlow(d.Body, -1f) : null;
        public readonly Mesh? BarBlue = d.LightBar ? CarMeshes.BarGlow(d.Body, 1f) : null;
    }

    /// <summary>One engine's templates, built on first use.</summary>
    private sealed class Store
    {
        public readonly Dictionary<CarModelDefinition, GameObject> Cars = new(ReferenceEqualityComparer.Instance);
        public GameObject? Smoke;
    }

    private static Store Current => EngineLoop.Require().Service<Store>();

    /// <summary>This engine's template of a car model.</summary>
    public static GameObject Template(CarModelDefinition d)
    {
        var store = Current;
        if (!store.Cars.TryGetValue(d, out var t) || !t.IsAlive()) store.Cars[d] = t = Build(d);
        return t;
    }

    /// <summary>This engine's tyre smoke, which a car copies once per wheel.</summary>
    public static GameObject WheelSmoke
    {
        get
        {
            var store = Current;
            if (!store.Smoke.IsAlive()) store.Smoke = BuildWheelSmoke();
            return store.Smoke!;
        }
    }

    /// <summary>A car of the model standing at position (its wheels on the ground there), facing yaw degrees, driven as status says.</summary>
    public static GameObject Spawn(CarModelDefinition d, string name, Vector3 position, float yaw, VehicleStatus status)
    {
        var car = Object.Instantiate(Template(d), position, Rot.Euler(0f, yaw, 0f));
        car.name = name;
        if (car.GetComponent<AIVehicle>() is { } ai) ai.vehicleStatus = status;
        return car;
    }

    public static GameObject Build(CarModelDefinition d)
    {
        d.Validate();
        var m = MeshesOf(d);
        var s = d.Body;
        var half = s.Length * 0.5f;
        var go = EngineLoop.Require().CreateTemplate(d.Name);
        go.tag = Tag;
        go.layer = Layers.Vehicles;

        var body = Part(go, "Body", m.Bodies[0], bodyMaterial, Vector3.Zero);
        var paint = go.AddComponent<CarPaint>();
        paint.body = body.GetComponent<MeshFilter>();
        paint.paints = m.Bodies;

        var mount = d.MountHeight;
        var fr = Part(go, "WheelFR", m.WheelRight, wheelMaterial, new Vector3(d.Track, mount, d.FrontAxle));
        var fl = Part(go, "WheelFL", m.WheelLeft, wheelMaterial, new Vector3(-d.Track, mount, d.FrontAxle));
        var br = Part(go, "WheelBR", m.WheelRight, wheelMaterial, new Vector3(d.Track, mount, d.RearAxle));
        var bl = Part(go, "WheelBL", m.WheelLeft, wheelMaterial, new Vector3(-d.Track, mount, d.RearAxle));

        var brakeLamp = Lamp(go, "BrakeLamps", m.BrakeGlow, brakeMaterial);
        var reverseLamp = Lamp(go, "ReverseLamps", m.ReverseGlow, reverseMaterial);
        if (d.LightBar)
        {
            var barObject = new GameObject("LightBar", go.transform) { layer = go.layer };
            var bar = barObject.AddComponent<LightBar>();
            bar.red = Part(barObject, "Red", m.BarRed!, barRedMaterial, Vector3.Zero);
            bar.blue = Part(barObject, "Blue", m.BarBlue!, barBlueMaterial, Vector3.Zero);
            bar.red.enabled = bar.blue.enabled = false;
        }

        var nose = new GameObject(RaycastPointName, go.transform) { layer = go.layer };
        nose.transform.localPosition = new Vector3(0f, d.Driver.NoseHeight, half + d.Driver.NoseAhead);

        var exhaust = new GameObject("Exhaust", go.transform) { layer = go.layer };
        exhaust.transform.localPosition = new Vector3(-0.45f, s.Clearance + 0.08f, -half);
        // Flames blow out backwards: a particle cone points along its object's forward.
        exhaust.transform.localRotation = Rot.Euler(0f, 180f, 0f);
        var flame1 = Flame(exhaust, "Flame1");
        var flame2 = Flame(exhaust, "Flame2");

        var rb = go.AddComponent<Rigidbody>();
        rb.mass = d.Mass;
        rb.drag = d.Drag;
        rb.angularDrag = d.AngularDrag;
        rb.centerOfMass = d.CentreOfMass;
        var lower = go.AddComponent<BoxCollider>();
        var lowBottom = s.Clearance + 0.06f;
        lower.size = new Vector3(s.Width, s.BeltHeight - lowBottom, s.Length - 0.06f);
        lower.center = new Vector3(0f, (s.BeltHeight + lowBottom) * 0.5f, 0f);
        var cabin = go.AddComponent<BoxCollider>();
        var cabinFront = (s.WindscreenFoot + s.RoofFront) * 0.5f;
        var cabinRear = (s.RearFoot + s.RoofRear) * 0.5f;
        cabin.size = new Vector3(s.Width - 2f * s.RoofInset - 0.1f, s.RoofHeight - s.BeltHeight, cabinFront - cabinRear);
        cabin.center = new Vector3(0f, (s.RoofHeight + s.BeltHeight) * 0.5f, (cabinFront + cabinRear) * 0.5f);

        var engine = Source(go, Sounds.CarEngine, loop: true, playOnAwake: true, volume: 0.5f, maxDistance: 70f);
        var crash = Source(go, Sounds.CarCrash, loop: false, playOnAwake: false, volume: 1f, maxDistance: 60f);
        var horn = Source(go, Sounds.Horn, loop: false, playOnAwake: false, volume: 0.8f, maxDistance: 80f);
        var nitro = Source(go, Sounds.NitroBoost, loop: true, playOnAwake: false, volume: 0f, maxDistance: 60f);
        var openDoor = Source(go, Sounds.CarDoorOpen, loop: false, playOnAwake: false, volume: 0.8f, maxDistance: 25f);
        var closeDoor = Source(go, Sounds.CarDoorClose, loop: false, playOnAwake: false, volume: 0.8f, maxDistance: 25f);

        var control = go.AddComponent<VehicleControl>();
        control.carWheels.wheels.frontRight = fr.transform;
        control.carWheels.wheels.frontLeft = fl.transform;
        control.carWheels.wheels.backRight = br.transform;
        control.carWheels.wheels.backLeft = bl.transform;
        control.carWheels.setting.Radius = d.WheelRadius;
        control.carWheels.setting.Distance = d.Travel;
        control.carLights.brakeLights = [brakeLamp];
        control.carLights.reverseLights = [reverseLamp];
        control.carSounds.IdleEngine = engine;
        control.carSounds.crash = crash;
        control.carSounds.horn = horn;
        control.carSounds.nitro = nitro;
        control.carSounds.openDoor = openDoor;
        control.carSounds.closeDoor = closeDoor;
        control.carParticles.brakeParticleTemplate = WheelSmoke;
        control.carParticles.shiftParticle1 = flame1;
        control.carParticles.shiftParticle2 = flame2;
        var t = control.carSetting;
        t.hitGround =
        [
            new HitGround
            {
                tag = CityBuilder.StreetTag, grounded = false, brakeSound = Sounds.TyreSkid, groundSound = Sounds.TyreRoll,
                brakeColor = new Color(0.82f, 0.82f, 0.82f, 0.55f),
            },
        ];
        t.springs = d.Springs;
        t.dampers = d.Dampers;
        t.carPower = d.CarPower;
        t.shiftPower = d.ShiftPower;
        t.brakePower = d.BrakePower;
        t.shiftCentre = d.CentreOfMass;
        t.maxSteerAngle = d.MaxSteerAngle;

        var ai = go.AddComponent<AIVehicle>();
        var driver = d.Driver;
        ai.vehicleStatus = VehicleStatus.AI;
        ai.forwardSpeed = driver.ForwardSpeed;
        ai.steerSpeed = driver.SteerSpeed;
        ai.nextNodeDistance = driver.NextNodeDistance;
        ai.rayCastLentgh = driver.RayLength;
        ai.rayCastBackLentgh = driver.RayBackLength;
        ai.rayCastAngle = driver.RayAngle;
        ai.raycastPoint = nose.transform;
        ai.layerMask = FeelerMask;
        ai.drawGozmos = false;
        ai.horn = horn;

        var health = go.AddComponent<VehicleHealthManager>();
        health.maxHealth = d.MaxHealth;
        health.fireEffect = HealthTemplates.AddFireEffect(go.transform, new Vector3(0f, s.TopAt(half * 0.6f), half * 0.6f));
        health.explosionEffect = HealthTemplates.Explosion;
        health.explosionSound = Sounds.Explosion;
        health.bodyParts = [body, fr, fl, br, bl];
        health.destroyedMaterial = burntMaterial;
        return go;
    }

    private static ModelMeshes MeshesOf(CarModelDefinition d) =>
        meshes.GetValue(d, key => new Lazy<ModelMeshes>(() => new ModelMeshes(key))).Value;

    private static Material Glow(string name, Color c) => new(name, c) { emissionColor = c, unlit = true };

    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name, parent.transform) { layer = parent.layer };
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>A lamp whose lens glows only while the driving model has it on; it starts off.</summary>
    private static CarLamp Lamp(GameObject car, string name, Mesh glow, Material material)
    {
        var r = Part(car, name, glow, material, Vector3.Zero);
        r.enabled = false;
        var lamp = r.gameObject.AddComponent<CarLamp>();
        lamp.glow = r;
        lamp.enabled = false;
        return lamp;
    }

    private static AudioSource Source(GameObject car, AudioClip clip, bool loop, bool playOnAwake, float volume, float maxDistance)
    {
        var a = car.AddComponent<AudioSource>();
        a.clip = clip;
        a.loop = loop;
        a.playOnAwake = playOnAwake;
        a.volume = volume;
        a.spatialBlend = 1f;
        a.minDistance = 3f;
        a.maxDistance = maxDistance;
        return a;
    }

    /// <summary>A blue-hot exhaust flame, silent until the boost blends its rate up.</summary>
    private static ParticleSystem Flame(GameObject exhaust, string name)
    {
        var ps = new GameObject(name, exhaust.transform) { layer = exhaust.layer }.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.playOnAwake = false;
        ps.rateOverTime = 0f;
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 8f;
        ps.shapeRadius = 0.04f;
        ps.startLifetimeMin = 0.08f;
        ps.startLifetimeMax = 0.16f;
        ps.startSpeedMin = 4f;
        ps.startSpeedMax = 6f;
        ps.startSizeMin = 0.12f;
        ps.startSizeMax = 0.2f;
        ps.endSizeMultiplier = 0.4f;
        ps.startColor = new Color(0.5f, 0.7f, 1f);
        ps.endColor = new Color(1f, 0.5f, 0.1f, 0f);
        ps.additive = true;
        ps.maxParticles = 30;
        return ps;
    }

    private static GameObject BuildWheelSmoke()
    {
        var go = EngineLoop.Require().CreateTemplate(WheelSmokeName);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.playOnAwake = false;
        ps.rateOverTime = 24f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.15f;
        ps.startLifetimeMin = 0.7f;
        ps.startLifetimeMax = 1.3f;
        ps.startSpeedMin = 0.2f;
        ps.startSpeedMax = 0.8f;
        ps.startSizeMin = 0.3f;
        ps.startSizeMax = 0.5f;
        ps.endSizeMultiplier = 3f;
        ps.gravityModifier = -0.03f;
        ps.startColor = new Color(0.82f, 0.82f, 0.82f, 0.55f);
        ps.endColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        ps.maxParticles = 60;
        return go;
    }
}

/*
 * Assembles drivable cars from a CarModelDefinition and hands out copies of them. Template and
 * TrafficTemplate turn a definition into a key and ask the current TemplateStore for it, with
 * Build as the factory behind both keys; Spawn then instantiates the plain template and sets what
 * differs per car. Build validates the definition, takes the model's meshes from a weak table,
 * adds the child parts and then the components that refer to them, and ends with Check, which
 * throws if a needed reference is absent. Materials are static and meshes are held per definition,
 * so a change made to one of them shows on every car that uses it.
 */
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
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.Content.Templates;

/// <summary>
/// The car templates: a body mesh per paint, four wheels that turn and steer, lamps, sounds, tyre smoke, boost
/// flames, the driving model, the autopilot and health. Templates are kept per engine, inactive, in its
/// <see cref="TemplateStore"/>; their meshes and materials are shared by every engine and every car of a model, so a
/// car draws in a handful of calls.
/// </summary>
public static class CarTemplates
{
    /// <summary>
    /// Build puts this tag on the root only. The names below label children; Build passes those
    /// children to the components by reference, so nothing in this class finds a part by its name.
    /// </summary>
    public const string Tag = "Vehicle";
    public const string WheelSmokeName = "WheelSmoke";
    public const string RaycastPointName = "RaycastPoint";
    public const string HandleName = "HandleTrigger";
    public const string DoorHingeName = "DoorHinge";

    /// <summary>Wheels beyond this from the eye are a few pixels under the body's sills: not worth their vertices in the view or the shadow map.</summary>
    public const float WheelDrawDistance = 60f;
    public const string SeatName = "Seat";
    public const string LaserPointName = "LaserPoint";

    /// <summary>What the feelers of the autopilot see: cars, building walls, people and the hero.</summary>
    public static readonly int FeelerMask =
        (1 << Layers.Vehicles) | CityLayers.BuildingColliderMask | (1 << Layers.People) | (1 << Layers.Player);

    /// <summary>
    /// White, because the paint is in the mesh: there is one body mesh per paint and this one
    /// material for all of them. The doors use it too. Changing its colour would tint every model.
    /// </summary>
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
    /// <summary>
    /// Handed to VehicleHealthManager as the destroyed material of every model, so wrecks share it
    /// as well.
    /// </summary>
    private static readonly Material burntMaterial = new("Car_Burnt", new Color(0.09f, 0.08f, 0.07f));

    // Per definition: a variant of a model (made with "with") builds meshes of its own.
    private static readonly ConditionalWeakTable<CarModelDefinition, Lazy<ModelMeshes>> meshes = new();

    /// <summary>
    /// Everything a model draws that depends on its definition, built in one go by the field
    /// initialisers. An instance belongs to one definition object and is read by each Build of it,
    /// so the plain and the traffic template of a model share these meshes.
    /// </summary>
    private sealed class ModelMeshes(CarModelDefinition d)
    {
        /// <summary>
        /// Bodies and Doors both follow the order of d.Paints: index i in one matches index i in
        /// the other. Saloon has six paints, so six of each. Reordering or filtering only one array
        /// would put a door of another colour on a body.
        /// </summary>
        public readonly Mesh[] Bodies = d.Paints.Select(p => CarMeshes.Body(d, p)).ToArray();
        public readonly Mesh[] Doors = d.Paints.Select(p => CarMeshes.Door(d.Seats, p, $"{d.Name}_Door")).ToArray();
        /// <summary>
        /// The sides have meshes of their own, so Build can place all four wheels without turning
        /// or mirroring them.
        /// </summary>
        public readonly Mesh WheelRight = CarMeshes.Wheel(d.WheelRadius, d.WheelWidth, right: true);
        public readonly Mesh WheelLeft = CarMeshes.Wheel(d.WheelRadius, d.WheelWidth, right: false);
        public readonly Mesh BrakeGlow = CarMeshes.BrakeGlow(d.Body);
        public readonly Mesh ReverseGlow = CarMeshes.ReverseGlow(d.Body);
        /// <summary>
        /// Both halves are null unless the model has a light bar. Build reads them only under the
        /// same d.LightBar test, which is what makes its null-forgiving operators hold.
        /// </summary>
        public readonly Mesh? BarRed = d.LightBar ? CarMeshes.BarGlow(d.Body, -1f) : null;
        public readonly Mesh? BarBlue = d.LightBar ? CarMeshes.BarGlow(d.Body, 1f) : null;
    }

    /// <summary>
    /// A single key for all models: the smoke depends on nothing in a definition.
    /// </summary>
    public static readonly TemplateKey<GameObject> WheelSmokeKey = new(WheelSmokeName, BuildWheelSmoke);

    // One key per model: a variant of a model (made with "with") is a template of its own.
    private static readonly ConditionalWeakTable<CarModelDefinition, TemplateKey<GameObject>> keys = new();

    /// <summary>
    /// The table compares definitions by reference, although they are records with value equality.
    /// Two equal but separate definitions therefore get separate keys, while the same object gets
    /// the same key each time. The factory captures the model, but the table alone does not keep a
    /// definition alive through that.
    /// </summary>
    public static TemplateKey<GameObject> KeyOf(CarModelDefinition d) =>
        keys.GetValue(d, model => new TemplateKey<GameObject>(model.Name, () => Build(model)));

    /// <summary>This engine's template of a car model.</summary>
    public static GameObject Template(CarModelDefinition d) => TemplateStore.Current.Get(KeyOf(d));

    // One key per model for the spawner's traffic: the model's car, let go far from the viewpoint.
    private static readonly ConditionalWeakTable<CarModelDefinition, TemplateKey<GameObject>> trafficKeys = new();

    /// <summary>
    /// This engine's template of a car of the model as the spawner makes it: a passer-by at the wheel, and let go far
    /// from the viewpoint.
    /// </summary>
    public static GameObject TrafficTemplate(CarModelDefinition d) =>
        TemplateStore.Current.Get(trafficKeys.GetValue(d, model => new TemplateKey<GameObject>("Traffic" + model.Name, () =>
        {
            // Builds a second car instead of altering Template(model), so the driver and the
            // despawn component never appear on the plain template. The object still bears the
            // model's name; only the key has the "Traffic" prefix.
            var go = Build(model);
            LetGoFarAway(go, model);
            DriverTemplates.Uncounted(DriverTemplates.FitAtWheel(go, PersonDefinition.Standard));
            return go;
        })));

    /// <summary>
    /// Fits a car of the traffic with the despawn component: beyond its driver's clear distance from the viewpoint it
    /// is removed and gives its place back to the traffic count.
    /// </summary>
    public static DespawnByDistance LetGoFarAway(GameObject car, CarModelDefinition d)
    {
        // Reuses a component that is already there, so a second call on the same car updates its
        // settings and does not add another despawner.
        var despawn = car.GetComponent<DespawnByDistance>() ?? car.AddComponent<DespawnByDistance>();
        despawn.clearDistance = d.Driver.ClearDistance;
        despawn.myRoot = car;
        despawn.vehicle = true;
        despawn.civilian = true;
        return despawn;
    }

    /// <summary>This engine's tyre smoke, which a car copies once per wheel.</summary>
    public static GameObject WheelSmoke => TemplateStore.Current.Get(WheelSmokeKey);

    /// <summary>A car of the model standing at position (its wheels on the ground there), facing yaw degrees, driven as status says.</summary>
    public static GameObject Spawn(CarModelDefinition d, string name, Vector3 position, float yaw, VehicleStatus status)
    {
        // The template's origin is at ground level, so position is the point on the ground under
        // the car and needs no lift for the wheels. The status is set on the copy alone; the
        // template stays on AI, which Check demands.
        var car = Object.Instantiate(Template(d), position, Rot.Euler(0f, yaw, 0f));
        car.name = name;
        if (car.GetComponent<AIVehicle>() is { } ai) ai.vehicleStatus = status;
        return car;
    }

    /// <summary>
    /// Makes a new template object on each call; the store's keys are what keep it to one per
    /// engine. The order matters: parts come first because the components below take references to
    /// them, and Check comes last because it reads the finished wiring.
    /// </summary>
    public static GameObject Build(CarModelDefinition d)
    {
        // Throws before this call makes a mesh or an object. The sums below rely on it:
        // MountHeight divides by Springs, and index 0 of the mesh arrays needs at least one paint.
        d.Validate();
        var m = MeshesOf(d);
        var s = d.Body;
        var half = s.Length * 0.5f;
        var go = EngineLoop.Require().CreateTemplate(d.Name);
        go.tag = Tag;
        go.layer = Layers.Vehicles;

        // The template wears paint 0, for the body here and the door below. CarPaint receives the
        // full arrays, so another paint is chosen by swapping meshes.
        var body = Part(go, "Body", m.Bodies[0], bodyMaterial, Vector3.Zero);
        var paint = go.AddComponent<CarPaint>();
        paint.body = body.GetComponent<MeshFilter>();
        paint.paints = m.Bodies;
        var seats = d.Seats;
        var hinge = new GameObject(DoorHingeName, go.transform) { layer = go.layer };
        // On the left flank at the door's front edge. For the saloon DoorFront is 0.75 - 0.05 =
        // 0.7, well inside the straight middle, so the half width is 0.9 and the hinge sits at
        // (-0.9, 0, 0.7). The door hangs at the hinge's own origin, at ground height, so its mesh
        // must carry the panel's height and turns with the hinge.
        hinge.transform.localPosition = new Vector3(-s.HalfWidthAt(seats.DoorFront), 0f, seats.DoorFront);
        paint.door = Part(hinge, "Door", m.Doors[0], bodyMaterial, Vector3.Zero).GetComponent<MeshFilter>();
        paint.doorPaints = m.Doors;

        // Wheels are placed at the top of their travel, not where they rest. For the saloon the
        // springs sink 1250 × 9.81 / 4 / 25000 ≈ 0.123 m, so the mount is at 0.33 + 0.2 - 0.123 ≈
        // 0.407 m. Under load the wheel hangs 0.077 m lower, at one radius above the ground.
        var mount = d.MountHeight;
        var fr = Part(go, "WheelFR", m.WheelRight, wheelMaterial, new Vector3(d.Track, mount, d.FrontAxle));
        var fl = Part(go, "WheelFL", m.WheelLeft, wheelMaterial, new Vector3(-d.Track, mount, d.FrontAxle));
        var br = Part(go, "WheelBR", m.WheelRight, wheelMaterial, new Vector3(d.Track, mount, d.RearAxle));
        var bl = Part(go, "WheelBL", m.WheelLeft, wheelMaterial, new Vector3(-d.Track, mount, d.RearAxle));
        fr.drawDistance = fl.drawDistance = br.drawDistance = bl.drawDistance = WheelDrawDistance;

        // Both lamps lie at the car's origin, so their meshes must already be in the car's space.
        var brakeLamp = Lamp(go, "BrakeLamps", m.BrakeGlow, brakeMaterial);
        var reverseLamp = Lamp(go, "ReverseLamps", m.ReverseGlow, reverseMaterial);
        if (d.LightBar)
        {
            var barObject = new GameObject("LightBar", go.transform) { layer = go.layer };
            var bar = barObject.AddComponent<LightBar>();
            bar.red = Part(barObject, "Red", m.BarRed!, barRedMaterial, Vector3.Zero);
            bar.blue = Part(barObject, "Blue", m.BarBlue!, barBlueMaterial, Vector3.Zero);
            // Both halves start dark, whatever the flashing flag says; the renderers are assigned
            // first so that the bar has them to switch.
            bar.red.enabled = bar.blue.enabled = false;
            bar.flashing = true;
            bar.period = d.LightBarPeriod;
        }

        var nose = new GameObject(RaycastPointName, go.transform) { layer = go.layer };
        // Ahead of the body, so the feelers start outside the car's own collider, whose layer is
        // in FeelerMask. For the saloon the nose is at 2.275 + 0.2 = 2.475 m, while the lower box
        // ends at 2.245 m. A negative NoseAhead could put it inside.
        nose.transform.localPosition = new Vector3(0f, d.Driver.NoseHeight, half + d.Driver.NoseAhead);

        // Low at the tail, left of the middle: (-0.45, 0.32, -2.275) on the saloon.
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
        // The box starts 6 cm above the underside and stops at the belt, where the cabin box takes
        // over. On the saloon it runs from 0.30 to 0.99 m, so it is 0.69 high with its centre at
        // 0.645. The gap below leaves the wheels, not the box, to meet the ground.
        var lowBottom = s.Clearance + 0.06f;
        lower.size = new Vector3(s.Width, s.BeltHeight - lowBottom, s.Length - 0.06f);
        lower.center = new Vector3(0f, (s.BeltHeight + lowBottom) * 0.5f, 0f);
        var cabin = go.AddComponent<BoxCollider>();
        // A box cannot slope, so each end is set halfway between the foot and the top of its
        // window. On the saloon the front is (0.75 + 0.02) / 2 = 0.385 and the rear (-1.15 - 0.78)
        // / 2 = -0.965, which gives a cabin 1.35 m long centred at z = -0.29.
        var cabinFront = (s.WindscreenFoot + s.RoofFront) * 0.5f;
        var cabinRear = (s.RearFoot + s.RoofRear) * 0.5f;
        cabin.size = new Vector3(s.Width - 2f * s.RoofInset - 0.1f, s.RoofHeight - s.BeltHeight, cabinFront - cabinRear);
        cabin.center = new Vector3(0f, (s.RoofHeight + s.BeltHeight) * 0.5f, (cabinFront + cabinRear) * 0.5f);

        // All six sources sit on the root, where a lookup by type could not tell them apart, so
        // each is handed to the driving model by field. Only the engine plays on awake.
        var engine = Source(go, Sounds.CarEngine, loop: true, playOnAwake: true, volume: 0.5f, maxDistance: 70f);
        var crash = Source(go, Sounds.CarCrash, loop: false, playOnAwake: false, volume: 1f, maxDistance: 60f);
        // A police car's horn is its siren: the police car's own logic sets it looping when it gives chase.
        var horn = d.LightBar
            ? Source(go, Sounds.PoliceSiren, loop: false, playOnAwake: false, volume: 0.9f, maxDistance: 150f)
            : Source(go, Sounds.Horn, loop: false, playOnAwake: false, volume: 0.8f, maxDistance: 80f);
        // Stopped and at volume 0, so starting the loop is not heard until something raises its
        // volume.
        var nitro = Source(go, Sounds.NitroBoost, loop: true, playOnAwake: false, volume: 0f, maxDistance: 60f);
        var openDoor = Source(go, Sounds.CarDoorOpen, loop: false, playOnAwake: false, volume: 0.8f, maxDistance: 25f);
        var closeDoor = Source(go, Sounds.CarDoorClose, loop: false, playOnAwake: false, volume: 0.8f, maxDistance: 25f);

        // Radius and Distance must be the same WheelRadius and Travel that MountHeight was worked
        // out from. If they differ, the wheels no longer come to rest with their rims on the
        // ground at height 0.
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
        // Build itself runs as a store factory, so this fetches one template while another is
        // still being made. The smoke must therefore not depend on a car template.
        control.carParticles.brakeParticleTemplate = WheelSmoke;
        control.carParticles.shiftParticle1 = flame1;
        control.carParticles.shiftParticle2 = flame2;
        var t = control.carSetting;
        t.hitGround =
        [
            new HitGround
            {
                // The one surface with skid and roll sounds. Check looks for an entry with this
                // tag, so a rename has to go through CityBuilder.StreetTag.
                tag = CityBuilder.StreetTag, grounded = false, brakeSound = Sounds.TyreSkid, groundSound = Sounds.TyreRoll,
                brakeColor = new Color(0.82f, 0.82f, 0.82f, 0.55f),
            },
        ];
        t.springs = d.Springs;
        t.dampers = d.Dampers;
        t.carPower = d.CarPower;
        t.shiftPower = d.ShiftPower;
        t.brakePower = d.BrakePower;
        // The same point as the rigidbody's centerOfMass above; change the two together.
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
        // The autopilot casts from the nose object made above, with the lengths and angle of the
        // model's driver definition.
        ai.raycastPoint = nose.transform;
        ai.layerMask = FeelerMask;
        ai.drawGozmos = false;
        ai.horn = horn;

        // People's agents step round it.
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Box;
        obstacle.center = lower.center;
        obstacle.size = new Vector3(s.Width, s.RoofHeight, s.Length);
        AddBoarding(go, d, hinge.transform);
        // The police show on the maps while the hero is wanted.
        if (d.LightBar) MapBuilder.AddBlip(go);

        var health = go.AddComponent<VehicleHealthManager>();
        health.maxHealth = d.MaxHealth;
        // The fire stands on the bonnet, 60% of the way from the middle to the nose, at the height
        // of the body's top there. On the saloon z is 1.365 and TopAt falls between (0.75, 0.99)
        // and (1.6, 0.9), giving about 0.925 m.
        health.fireEffect = HealthTemplates.AddFireEffect(go.transform, new Vector3(0f, s.TopAt(half * 0.6f), half * 0.6f));
        health.explosionEffect = HealthTemplates.Explosion;
        health.explosionSound = Sounds.Explosion;
        // The painted and rolling parts: body, wheels and door. The lamp glows and the light bar
        // are not listed, so a new visible part that should burn with the car has to be added
        // here.
        health.bodyParts = [body, fr, fl, br, bl, paint.door!.GetComponent<MeshRenderer>()!];
        health.destroyedMaterial = burntMaterial;
        Check(go).ThrowIfAny();
        return go;
    }

    /// <summary>
    /// The boarding record: the volume beside the driver's door (a trigger on "Ignore Raycast", so no query that
    /// takes the default layers meets it), the door's hinge, the seat, the laser's origin and the camera views.
    /// </summary>
    private static void AddBoarding(GameObject car, CarModelDefinition d, Transform hinge)
    {
        // Seats is the model's own boarding record or, if it has none, the places worked out from
        // the body. The door meshes and the hinge come from the same property, so all three agree.
        var b = d.Seats;
        var record = car.AddComponent<CarComponents>();
        var handle = new GameObject(HandleName, car.transform) { tag = DriveVehicle.HandleTag, layer = Layers.IgnoreRaycast };
        // The transform is where the driver stands; the collider is offset from it. On the saloon
        // the handle is at (-1.35, 0, -0.45) and the volume's centre at (-1.25, 1, 0.15), so it
        // covers x from -2.0 to -0.5 and z from -1.15 to 1.45.
        handle.transform.localPosition = b.Handle;
        var volume = handle.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = b.HandleVolume;
        volume.center = b.HandleVolumeCentre;
        record.handleTrigger = handle.transform;
        record.door = hinge;
        record.sitPoint = Point(car, SeatName, b.Seat);
        record.laser_pos = Point(car, LaserPointName, b.LaserPoint);
        var views = record.cameraViewSetting;
        views.distance = b.CameraDistance;
        views.height = b.CameraHeight;
        views.Angle = b.CameraAngle;
        for (var i = 0; i < b.Views.Count; i++)
        {
            // Names count from 1 while the list counts from 0, so Views[0] becomes "CameraView1".
            // The invariant culture keeps the name the same on every machine. An empty list simply
            // adds no views.
            var view = Point(car, "CameraView" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), b.Views[i].Position);
            view.localRotation = Rot.Euler(b.Views[i].Euler);
            views.cameraViews.Add(view.gameObject);
        }
    }

    /// <summary>
    /// Leaves the point facing along the car; the camera views set their own rotation afterwards.
    /// </summary>
    private static Transform Point(GameObject car, string name, Vector3 at) =>
        VehicleParts.Point(car.transform, name, at, Quaternion.Identity);

    /// <summary>
    /// The table may run its factory more than once when threads race, but keeps one result.
    /// Wrapping the meshes in a Lazy means only the kept one is ever built. A build that throws is
    /// remembered too, and the same exception comes back on the next call for that definition.
    /// </summary>
    private static ModelMeshes MeshesOf(CarModelDefinition d) =>
        meshes.GetValue(d, key => new Lazy<ModelMeshes>(() => new ModelMeshes(key))).Value;

    /// <summary>
    /// Unlit, so a lamp shows its full colour in shade and at night.
    /// </summary>
    private static Material Glow(string name, Color c) => new(name, c) { emissionColor = c, unlit = true };

    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at) =>
        VehicleParts.Part(parent.transform, name, mesh, material, at);

    /// <summary>A lamp whose lens glows only while the driving model has it on; it starts off.</summary>
    private static CarLamp Lamp(GameObject car, string name, Mesh glow, Material material)
    {
        // The renderer and the lamp component both start disabled, so a fresh car shows no brake
        // or reversing light.
        var r = Part(car, name, glow, material, Vector3.Zero);
        r.enabled = false;
        var lamp = r.gameObject.AddComponent<CarLamp>();
        lamp.glow = r;
        lamp.enabled = false;
        return lamp;
    }

    private static AudioSource Source(GameObject car, AudioClip clip, bool loop, bool playOnAwake, float volume, float maxDistance)
    {
        // Adds a new source on each call and never reuses one. A spatialBlend of 1 makes the sound
        // fully positional, so it fades with distance from the car.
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

    /// <summary>
    /// The flame takes its direction from the exhaust, which is already turned to face backwards.
    /// </summary>
    private static ParticleSystem Flame(GameObject exhaust, string name) =>
        ParticlePresets.BoostFlame.AddTo(new GameObject(name, exhaust.transform) { layer = exhaust.layer });

    private static GameObject BuildWheelSmoke()
    {
        var go = EngineLoop.Require().CreateTemplate(WheelSmokeName);
        ParticlePresets.TyreSmoke.AddTo(go);
        return go;
    }

    /// <summary>What a built car lacks: wheels, lamps, sounds and effects of its driving model, its autopilot's nose, its body and health.</summary>
    public static ContentCheck Check(GameObject car)
    {
        // Gathers the problems and leaves throwing to the caller, as Build does. A missing
        // component is noted and the checks on its fields are skipped.
        var c = new ContentCheck($"The car '{car.name}'");
        c.Component<Rigidbody>(car, "the car");
        c.Component<BoxCollider>(car, "the car");
        if (c.Component<VehicleControl>(car, "the car") is { } control)
        {
            var w = control.carWheels.wheels;
            c.Present("the car's front right wheel", w.frontRight).Present("the car's front left wheel", w.frontLeft)
                .Present("the car's back right wheel", w.backRight).Present("the car's back left wheel", w.backLeft)
                .NotEmpty("the car's brake lamps", control.carLights.brakeLights).NotEmpty("the car's reversing lamps", control.carLights.reverseLights)
                .Present("the car's engine sound", control.carSounds.IdleEngine?.clip).Present("the car's crash sound", control.carSounds.crash?.clip)
                .Present("the car's horn", control.carSounds.horn?.clip).Present("the car's boost sound", control.carSounds.nitro?.clip)
                .TemplateWith<ParticleSystem>(control.carParticles.brakeParticleTemplate, "the car's tyre smoke");
            foreach (var lamp in control.carLights.brakeLights) c.Present("a brake lamp's glow", lamp?.glow);
            foreach (var lamp in control.carLights.reverseLights) c.Present("a reversing lamp's glow", lamp?.glow);
            // Without this entry the car would have no sounds or smoke colour set for the street.
            c.That(control.carSetting.hitGround.Any(g => g?.tag == CityBuilder.StreetTag), "the car has no ground entry for the street");
        }
        if (c.Component<AIVehicle>(car, "the car") is { } ai)
        {
            c.Present("the autopilot's nose", ai.raycastPoint).Mask("the autopilot's feeler mask", ai.layerMask);
            // True of a template, not of every car: one spawned with another status fails here, so
            // run this before the status is changed.
            c.That(ai.vehicleStatus == VehicleStatus.AI, $"the car's driver is {ai.vehicleStatus}, not AI");
        }
        // Equal lengths are what let one paint index serve both the body and the door.
        if (c.Component<CarPaint>(car, "the car") is { } paint)
            c.Present("the car's body", paint.body).That(paint.paints.Length > 0, "the car has no paints")
                .Present("the car's door", paint.door).That(paint.doorPaints.Length == paint.paints.Length, "the car's door has not a mesh for each paint");
        if (c.Component<CarComponents>(car, "the car") is { } boarding)
        {
            c.Present("the car's seat", boarding.sitPoint).Present("the car's door hinge", boarding.door)
                .Present("the car's laser point", boarding.laser_pos).Present("the car's handle", boarding.handleTrigger);
            // A missing handle has been reported just above; this guard keeps the look at its
            // volume, tag and layer from touching an absent object.
            if (boarding.handleTrigger.IsAlive())
            {
                var volume = boarding.handleTrigger.gameObject.GetComponent<BoxCollider>();
                c.That(volume is { isTrigger: true }, "the car's handle has no trigger volume")
                    .That(boarding.handleTrigger.gameObject.tag == DriveVehicle.HandleTag, "the car's handle is not tagged " + DriveVehicle.HandleTag)
                    .That(boarding.handleTrigger.gameObject.layer == Layers.IgnoreRaycast, "the car's handle is not on \"Ignore Raycast\"");
            }
            // The hinge is an empty object, so its presence alone does not prove that there is a
            // door to swing.
            if (boarding.door.IsAlive()) c.That(boarding.door.childCount > 0, "the car's door hinge carries no door");
        }
        if (c.Component<VehicleHealthManager>(car, "the car") is { } health)
        {
            c.Present("the car's fire", health.fireEffect).Present("the car's explosion", health.explosionEffect)
                .Present("the car's explosion sound", health.explosionSound).NotEmpty("the car's body parts", health.bodyParts)
                .Present("the car's burnt material", health.destroyedMaterial);
        }
        return c;
    }
}

/*
 * Turns a BikeDefinition into a fully wired motorbike object and hands out copies of it. Spawn
 * asks Template for the definition's template, Template fetches it from TemplateStore under the
 * key from KeyOf, and that key carries the call to Build. Build validates the definition, takes
 * the meshes from a per-definition cache, assembles parts, points, colliders and sounds, and
 * copies the numbers into the driving model, autopilot and health. It ends with Check, which
 * gathers whatever is missing, and throws if anything is. The caches and materials are static, so
 * bikes share them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;
using static Skyreach.Content.Templates.VehicleParts;

namespace Skyreach.Content.Templates;

/// <summary>
/// The motorbike template: a painted body, a steering head whose bars, fork, headlamp and front wheel turn together,
/// a rear wheel, a side stand, the tail lamp, sounds, the boost flame, the driving model, the autopilot and health;
/// and the points boarding uses: "HandleTrigger" (a trigger volume on the rider's side, its transform the place the
/// rider steps to), "Seat", "LaserPos", two camera views and the rider's pose.
/// </summary>
public static class BikeTemplate
{
    /// <summary>Where a rider steps to mount from the left, the side the stand is on.</summary>
    public static readonly Vector3 HandlePoint = new(-0.75f, 0f, -0.1f);
    // The whole of the rider's side, so walking up to the bike from in front or behind finds it.
    public static readonly Vector3 HandleVolume = new(1.4f, 1.8f, 2.6f);

    /// <summary>A rider's origin: the riding pose puts his pelvis 0.8 m above it, just on the saddle.</summary>
    public static readonly Vector3 Seat = new(0f, BikeMeshes.SeatHeight + 0.05f - 0.8f, BikeMeshes.SeatZ - 0.02f);

    /// <summary>
    /// White because the paint lives in the meshes: there is one body mesh per paint, and this
    /// single material serves the body, bars, wheels and stand alike.
    /// </summary>
    private static readonly Material bodyMaterial = new("Bike_Body", Color.white)
    {
        emissionColor = new Color(1f, 0.96f, 0.85f),
        emissionMap = CarMeshes.LampMask.Value,
    };
    /// <summary>
    /// Unlit, so the glow keeps its full red whatever light falls on the bike.
    /// </summary>
    private static readonly Material brakeMaterial = new("Bike_BrakeLamp", new Color(1f, 0.08f, 0.05f))
    {
        emissionColor = new Color(1f, 0.08f, 0.05f),
        unlit = true,
    };
    private static readonly Material burntMaterial = new("Bike_Burnt", new Color(0.09f, 0.08f, 0.07f));

    /// <summary>
    /// The meshes one definition needs, made together the first time they are asked for and then
    /// reused.
    /// </summary>
    private sealed class ModelMeshes(BikeDefinition d)
    {
        /// <summary>
        /// One whole body per paint, in the order of Paints: the standard bike's six colours give
        /// six meshes.
        /// </summary>
        public readonly Mesh[] Bodies = d.Paints.Select(p => BikeMeshes.Body(d, p)).ToArray();
        public readonly Mesh Steering = BikeMeshes.Steering(d);
        public readonly Mesh Front = BikeMeshes.Wheel(d, front: true);
        public readonly Mesh Rear = BikeMeshes.Wheel(d, front: false);
        /// <summary>
        /// Built relative to the pivot, since the model hangs from the SideStand point. For the
        /// standard bike the foot lies about (-0.17, -0.28, 0) from it.
        /// </summary>
        public readonly Mesh Stand = BikeMeshes.Stand(StandFoot(d) - StandPivot);
        public readonly Mesh BrakeGlow = BikeMeshes.BrakeGlow();
    }

    /// <summary>
    /// Both tables match definitions by reference, not by the record's value equality: a "with"
    /// copy gets its own meshes and key even if every value is the same. Entries do not keep a
    /// definition alive by themselves.
    /// </summary>
    private static readonly ConditionalWeakTable<BikeDefinition, Lazy<ModelMeshes>> meshes = new();
    private static readonly ConditionalWeakTable<BikeDefinition, TemplateKey<GameObject>> keys = new();

    /// <summary>The stand's pivot under the left foot peg.</summary>
    public static readonly Vector3 StandPivot = new(-0.13f, 0.33f, -0.08f);

    /// <summary>
    /// The stand's foot: to the left and just clear of the ground, so the bike tips onto it by its stand lean. The
    /// stand takes a share of the weight off the springs, which lift the bike a little: the foot sits that much lower.
    /// </summary>
    public static Vector3 StandFoot(BikeDefinition d)
    {
        // For the standard 6° lean the foot's centre is 0.3 × tan 6° + 0.03 − 0.011 ≈ 0.051 m up,
        // which leaves the ball's underside about 0.02 m off the ground while the bike is upright.
        // A larger StandLean raises the foot, so the bike tips further before it lands.
        const float across = 0.3f;
        const float springsLift = 0.011f;
        return new Vector3(-across, across * MathF.Tan(d.StandLean * MathF.PI / 180f) + StandFootRadius - springsLift, -0.08f);
    }

    /// <summary>
    /// Used both for the collider and in StandFoot's height, so a change here moves the centre with
    /// the radius and leaves the gap under the foot as it was.
    /// </summary>
    public const float StandFootRadius = 0.03f;

    /// <summary>
    /// Gives the same key object for the same definition each time. Nothing is built here; Build
    /// runs only when the key's factory is called.
    /// </summary>
    public static TemplateKey<GameObject> KeyOf(BikeDefinition d) =>
        keys.GetValue(d, model => new TemplateKey<GameObject>(model.Name, () => Build(model)));

    /// <summary>
    /// Null means the standard bike.
    /// </summary>
    public static GameObject Template(BikeDefinition? d = null) => TemplateStore.Current.Get(KeyOf(d ?? BikeDefinition.Standard));

    /// <summary>A bike standing at position (its wheels on the ground there), facing yaw degrees, ridden as status says.</summary>
    public static GameObject Spawn(string name, Vector3 position, float yaw, VehicleStatus status, BikeDefinition? d = null)
    {
        // The yaw is the only rotation given, so the bike starts upright and not yet leaning on
        // its stand.
        var bike = Object.Instantiate(Template(d), position, Rot.Euler(0f, yaw, 0f));
        bike.name = name;
        // Set on the copy, so the template keeps the AI status that Build gave it.
        if (bike.GetComponent<AIVehicle>() is { } ai) ai.vehicleStatus = status;
        return bike;
    }

    /// <summary>
    /// Assembles the template from scratch on each call; go through Template to share one. It needs
    /// a running EngineLoop and throws if the definition or the finished bike fails its checks.
    /// </summary>
    public static GameObject Build(BikeDefinition d)
    {
        // Must come first: the steps below rely on it, for instance Bodies[0] on there being at
        // least one paint.
        d.Validate();
        var m = MeshesOf(d);
        var go = EngineLoop.Require().CreateTemplate(d.Name);
        go.tag = CarTemplates.Tag;
        go.layer = Layers.Vehicles;

        var body = Part(go.transform, "Body", m.Bodies[0], bodyMaterial, Vector3.Zero);
        var paint = go.AddComponent<CarPaint>();
        paint.body = body.GetComponent<MeshFilter>();
        // This is the cached array itself, so changing its elements would change the meshes for
        // later builds of the same definition.
        paint.paints = m.Bodies;

        // The head carries the fixed rake and its child does the steering. With no rotation of its
        // own, the child's upright axis lies along the raked one, so a turn about its local Y
        // swings bars, grips and front wheel around the steering axis.
        var head = Point(go.transform, "SteeringHead", BikeMeshes.Head(d), Rot.Euler(-d.Rake, 0f, 0f));
        var steering = Point(head, "Steering", Vector3.Zero, Quaternion.Identity);
        var bars = Part(steering, "Fork", m.Steering, bodyMaterial, Vector3.Zero);
        var front = Part(steering, "FrontWheel", m.Front, bodyMaterial, BikeMeshes.AxleInHead(d));
        // Raised by one wheel radius, which puts the bottom of the tyre at ground height 0.
        var rear = Part(go.transform, "RearWheel", m.Rear, bodyMaterial, new Vector3(0f, d.WheelRadius, d.RearAxle));
        var gripLeft = Point(steering, "GripLeft", BikeMeshes.Grip with { X = -BikeMeshes.Grip.X }, Quaternion.Identity);
        var gripRight = Point(steering, "GripRight", BikeMeshes.Grip, Quaternion.Identity);

        var standPivot = Point(go.transform, "SideStand", StandPivot, Quaternion.Identity);
        var standModel = Part(standPivot, "StandModel", m.Stand, bodyMaterial, Vector3.Zero);
        // The collider hangs from the bike itself, not from the stand's pivot, so its position is
        // StandFoot in the bike's space and turning the pivot does not move it.
        var footObject = new GameObject("StandFoot", go.transform) { layer = go.layer };
        footObject.transform.localPosition = StandFoot(d);
        var foot = footObject.AddComponent<SphereCollider>();
        foot.radius = StandFootRadius;

        var lampRenderer = Part(go.transform, "BrakeLamp", m.BrakeGlow, brakeMaterial, Vector3.Zero);
        // Both the renderer and the lamp component start off, so a new bike shows no brake light.
        lampRenderer.enabled = false;
        var lamp = lampRenderer.gameObject.AddComponent<CarLamp>();
        lamp.glow = lampRenderer;
        lamp.enabled = false;

        // The half turn in yaw points the exhaust's forward axis at the tail, and the flame under
        // it inherits that.
        var exhaust = Point(go.transform, "Exhaust", BikeMeshes.ExhaustTip, Rot.Euler(-8f, 180f, 0f));
        var flame = ParticlePresets.BoostFlame.AddTo(new GameObject("Flame", exhaust) { layer = go.layer });

        // Ahead of the front tyre by NoseAhead: on the standard bike 0.72 + 0.31 + 0.2 = 1.23 m
        // forward and 0.55 m up.
        var nose = Point(go.transform, CarTemplates.RaycastPointName,
            new Vector3(0f, d.Driver.NoseHeight, d.FrontAxle + d.WheelRadius + d.Driver.NoseAhead), Quaternion.Identity);

        // Boarding's points: the rider steps up on the stand's side and sits on the seat.
        var handle = Point(go.transform, BoardingPoints.HandleTrigger, HandlePoint, Rot.Euler(0f, 90f, 0f));
        // Check compares this tag and looks for the trigger box, so the two must stay together on
        // this object.
        handle.gameObject.tag = BoardingPoints.HandleTriggerTag;
        handle.gameObject.layer = Layers.IgnoreRaycast;
        var volume = handle.gameObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // Lifted by half its height, so the volume stands on the ground and reaches 1.8 m up.
        volume.center = new Vector3(0f, HandleVolume.Y * 0.5f, 0f);
        volume.size = HandleVolume;
        var seat = Point(go.transform, BoardingPoints.Seat, Seat, Quaternion.Identity);
        var saddle = Point(go.transform, "Saddle", new Vector3(0f, BikeMeshes.SeatHeight, BikeMeshes.SeatZ), Quaternion.Identity);
        var laser = Point(go.transform, BoardingPoints.LaserPos, new Vector3(0f, BikeMeshes.SeatHeight + 0.75f, BikeMeshes.SeatZ + 0.15f), Quaternion.Identity);
        var firstPerson = Point(go.transform, BoardingPoints.CameraView + "1", new Vector3(0f, 1.5f, BikeMeshes.SeatZ + 0.05f), Quaternion.Identity);
        var wheelView = Point(go.transform, BoardingPoints.CameraView + "2", new Vector3(-1.6f, 0.7f, 2.4f), Rot.Euler(5f, 150f, 0f));

        var record = go.AddComponent<BikeComponents>();
        record.handleTrigger = handle;
        record.sitPoint = seat;
        record.laser_pos = laser;
        // A reference to the record's own settings, filled in place; Check later reads the
        // distance back through the record.
        var views = record.cameraViewSetting;
        views.distance = d.CameraDistance;
        views.height = d.CameraHeight;
        views.Angle = d.CameraAngle;
        views.cameraViews.Add(firstPerson.gameObject);
        views.cameraViews.Add(wheelView.gameObject);

        // Sits at the saddle, so the pegs' positions have the saddle's subtracted below and still
        // come out at the pegs in the bike's space. The hands use the grips instead, which turn
        // with the bars.
        var pose = Point(go.transform, "RiderPose", saddle.localPosition, Quaternion.Identity);
        var riderPose = go.AddComponent<RiderPose>();
        riderPose.hips = saddle;
        riderPose.leftHand = gripLeft;
        riderPose.rightHand = gripRight;
        riderPose.leftFoot = Point(pose, "FootLeft", BikeMeshes.FootPeg with { X = -BikeMeshes.FootPeg.X } - saddle.localPosition, Quaternion.Identity);
        riderPose.rightFoot = Point(pose, "FootRight", BikeMeshes.FootPeg - saddle.localPosition, Quaternion.Identity);

        var rb = go.AddComponent<Rigidbody>();
        // The bike alone. The rider's mass and centre go only to the driving model's settings.
        rb.mass = d.Mass;
        rb.drag = d.Drag;
        rb.angularDrag = d.AngularDrag;
        rb.centerOfMass = d.CentreOfMass;
        // The frame from the seat to the head, and a narrow box over each wheel so the tyres meet walls.
        Box(go, new Vector3(0f, 0.74f, -0.05f), new Vector3(0.36f, 0.5f, 1.3f));
        // On the standard bike this spans 0.53 to 1.03 m forward, ending level with the tyre's
        // front edge (0.72 + 0.31). Its underside is 0.37 m up, clear of the ground.
        Box(go, new Vector3(0f, 0.55f, d.FrontAxle + 0.06f), new Vector3(0.16f, 0.36f, 0.5f));
        Box(go, new Vector3(0f, 0.55f, d.RearAxle - 0.08f), new Vector3(0.22f, 0.36f, 0.5f));

        var engine = Source(go, Sounds.MotorbikeEngine, loop: true, playOnAwake: true, volume: 0.5f, maxDistance: 70f);
        var crash = Source(go, Sounds.CarCrash, loop: false, playOnAwake: false, volume: 1f, maxDistance: 60f);
        var horn = Source(go, Sounds.Horn, loop: false, playOnAwake: false, volume: 0.7f, maxDistance: 70f);
        horn.pitch = 1.3f;
        // Neither playing nor audible at first: it needs both a start and a volume above 0 to be
        // heard.
        var nitro = Source(go, Sounds.NitroBoost, loop: true, playOnAwake: false, volume: 0f, maxDistance: 60f);

        var control = go.AddComponent<BikeControl>();
        // The parts, sounds and settings are objects the control already owns, so they are filled
        // in place and not replaced.
        var p = control.bikeParts;
        p.frontWheel = front.transform;
        p.rearWheel = rear.transform;
        p.steering = steering;
        p.sideStand = standPivot;
        p.standFoot = foot;
        p.brakeLight = lamp;
        p.boostFlame = flame;
        control.bikeSounds.engine = engine;
        control.bikeSounds.crash = crash;
        control.bikeSounds.horn = horn;
        control.bikeSounds.nitro = nitro;
        var s = control.bikeSetting;
        s.wheelRadius = d.WheelRadius;
        s.wheelMass = d.WheelMass;
        s.travel = d.Travel;
        s.springs = d.Springs;
        s.dampers = d.Dampers;
        s.grip = d.Grip;
        // The same value as the rigidbody's mass above; keep the two equal.
        s.mass = d.Mass;
        s.centreOfMass = d.CentreOfMass;
        s.riderMass = d.RiderMass;
        s.riderCentre = d.RiderCentre;
        s.power = d.Power;
        s.boostPower = d.BoostPower;
        s.topSpeed = d.TopSpeed;
        s.boostTopSpeed = d.BoostTopSpeed;
        s.reverseSpeed = d.ReverseSpeed;
        s.wheelieMargin = d.WheelieMargin;
        s.frontBrake = d.FrontBrake;
        s.rearBrake = d.RearBrake;
        s.engineBrake = d.EngineBrake;
        s.holdBrake = d.HoldBrake;
        s.maxSteerAngle = d.MaxSteerAngle;
        s.maxCornering = d.MaxCornering;
        s.steerSpeed = d.SteerSpeed;
        s.maxLean = d.MaxLean;
        s.leanStiffness = d.LeanStiffness;
        s.leanDamping = d.LeanDamping;
        s.trackStiffness = d.TrackStiffness;
        s.standLean = d.StandLean;
        s.standSpeed = d.StandSpeed;
        // A copy, so the control's array is separate from the definition's list.
        s.gearSpeeds = d.GearSpeeds.ToArray();
        s.idleRPM = d.IdleRPM;
        s.redlineRPM = d.RedlineRPM;

        var ai = go.AddComponent<AIVehicle>();
        var driver = d.Driver;
        // The default for a bike taken straight from the template; Spawn overwrites it with the
        // caller's status.
        ai.vehicleStatus = VehicleStatus.AI;
        ai.forwardSpeed = driver.ForwardSpeed;
        ai.steerSpeed = driver.SteerSpeed;
        ai.nextNodeDistance = driver.NextNodeDistance;
        ai.rayCastLentgh = driver.RayLength;
        ai.rayCastBackLentgh = driver.RayBackLength;
        ai.rayCastAngle = driver.RayAngle;
        ai.raycastPoint = nose;
        ai.layerMask = CarTemplates.FeelerMask;
        ai.drawGozmos = false;
        // The same source the driving model holds, so the rider and the autopilot share one horn.
        ai.horn = horn;

        var health = go.AddComponent<VehicleHealthManager>();
        health.maxHealth = d.MaxHealth;
        health.fireEffect = HealthTemplates.AddFireEffect(go.transform, new Vector3(0f, 0.75f, 0.1f));
        health.explosionEffect = HealthTemplates.Explosion;
        health.explosionSound = Sounds.Explosion;
        // The five renderers that wear bodyMaterial. The brake glow has a material of its own and
        // is left out.
        health.bodyParts = [body, bars, front, rear, standModel];
        health.destroyedMaterial = burntMaterial;
        Check(go).ThrowIfAny();
        return go;
    }

    /// <summary>
    /// GetValue may run its factory more than once when threads race, but only one Lazy is kept and
    /// only that one is asked for its value, so the meshes are built once.
    /// </summary>
    private static ModelMeshes MeshesOf(BikeDefinition d) =>
        meshes.GetValue(d, key => new Lazy<ModelMeshes>(() => new ModelMeshes(key))).Value;

    /// <summary>
    /// Adds one more source to the bike on each call. All of them are fully spatial and share a 3 m
    /// near distance.
    /// </summary>
    private static AudioSource Source(GameObject bike, AudioClip clip, bool loop, bool playOnAwake, float volume, float maxDistance)
    {
        var a = bike.AddComponent<AudioSource>();
        a.clip = clip;
        a.loop = loop;
        a.playOnAwake = playOnAwake;
        a.volume = volume;
        a.spatialBlend = 1f;
        a.minDistance = 3f;
        a.maxDistance = maxDistance;
        return a;
    }

    /// <summary>What a built bike lacks: its wheels, steering, stand and lamp, its sounds, the boarding points, its autopilot and health.</summary>
    public static ContentCheck Check(GameObject bike)
    {
        // Problems are gathered, not thrown, so one pass can report several; the caller decides
        // whether to throw.
        var c = new ContentCheck($"The motorbike '{bike.name}'");
        c.Component<Rigidbody>(bike, "the bike");
        c.Component<BoxCollider>(bike, "the bike");
        // The inner checks run only if the component exists, so a missing one is not followed by a
        // null failure. The blocks below work the same way.
        if (c.Component<BikeControl>(bike, "the bike") is { } control)
        {
            var p = control.bikeParts;
            // The ?. steps let a missing lamp or source count as a missing glow or clip. The last
            // test passes if either the wheel or the steering is null, because those are already
            // reported here.
            c.Present("the bike's front wheel", p.frontWheel).Present("the bike's rear wheel", p.rearWheel)
                .Present("the bike's steering", p.steering).Present("the bike's side stand", p.sideStand)
                .Present("the stand's foot", p.standFoot).Present("the bike's brake lamp", p.brakeLight?.glow)
                .Present("the bike's engine sound", control.bikeSounds.engine?.clip).Present("the bike's crash sound", control.bikeSounds.crash?.clip)
                .Present("the bike's horn", control.bikeSounds.horn?.clip)
                .That(control.bikeSetting.gearSpeeds.Length > 0, "the bike has no gears")
                .That(p.frontWheel is null || p.steering is null || p.frontWheel.IsChildOf(p.steering), "the front wheel does not turn with the steering");
        }
        // Looked up by name, not through the boarding record, so the points must keep the names in
        // BoardingPoints.
        var handle = bike.transform.Find(BoardingPoints.HandleTrigger);
        c.Present("the bike's handle trigger", handle);
        if (handle is not null)
            c.That(handle.gameObject.tag == BoardingPoints.HandleTriggerTag, $"the handle trigger is tagged '{handle.gameObject.tag}'")
                .That(handle.gameObject.GetComponent<BoxCollider>() is { isTrigger: true }, "the handle trigger has no trigger volume");
        c.Present("the bike's seat", bike.transform.Find(BoardingPoints.Seat)).Present("the bike's laser point", bike.transform.Find(BoardingPoints.LaserPos))
            .Present("the bike's first camera view", bike.transform.Find(BoardingPoints.CameraView + "1"));
        // Checks the record's references separately from the named points, since either could be
        // lost without the other.
        if (c.Component<BikeComponents>(bike, "the bike") is { } record)
            c.Present("the boarding record's handle", record.handleTrigger).Present("the boarding record's seat", record.sitPoint)
                .Present("the boarding record's laser point", record.laser_pos)
                .That(record.cameraViewSetting.distance > 0f, "the chase view has no distance");
        if (c.Component<RiderPose>(bike, "the bike") is { } pose)
            c.Present("the rider's hips", pose.hips).Present("the rider's left hand", pose.leftHand).Present("the rider's right hand", pose.rightHand)
                .Present("the rider's left foot", pose.leftFoot).Present("the rider's right foot", pose.rightFoot);
        if (c.Component<AIVehicle>(bike, "the bike") is { } ai)
            c.Present("the autopilot's nose", ai.raycastPoint).Mask("the autopilot's feeler mask", ai.layerMask);
        if (c.Component<VehicleHealthManager>(bike, "the bike") is { } health)
            c.Present("the bike's fire", health.fireEffect).Present("the bike's explosion", health.explosionEffect)
                .NotEmpty("the bike's body parts", health.bodyParts).Present("the bike's burnt material", health.destroyedMaterial);
        return c;
    }
}

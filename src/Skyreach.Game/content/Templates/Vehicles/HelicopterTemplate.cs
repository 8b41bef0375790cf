using System.Numerics;
using System.Runtime.CompilerServices;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;
using static Skyreach.Content.Templates.VehicleParts;

namespace Skyreach.Content.Templates;

/// <summary>
/// The helicopter template: a body on skids that tilts with the flight, turning main and tail rotors, the flight
/// controls, model, rotor spin and engine sound; and the points boarding uses: "HandleTrigger" (a trigger volume by
/// the pilot's door, its transform the place the pilot steps to), the "Door" hinge, "Seat", "LaserPos" and two camera
/// views.
/// </summary>
public static class HelicopterTemplate
{
    public const string BodyName = "Body";
    public const string MainRotorName = "MainRotor";
    public const string TailRotorName = "TailRotor";

    /// <summary>Where the pilot steps to, beside the door on the left.</summary>
    public static readonly Vector3 HandlePoint = new(-1.7f, 0f, 0.35f);
    public static readonly Vector3 HandleVolume = new(1.6f, 2.2f, 2.2f);

    /// <summary>The pilot's seat in the body's space: a seated character's origin, his pelvis 0.45 m above it.</summary>
    public static readonly Vector3 Seat = new(-0.38f, 0.45f, 0.38f);

    /// <summary>What it lands on: everything solid but vehicles, people and the hero.</summary>
    public static readonly int GroundLayers = Layers.DefaultRaycastLayers &
        ~((1 << Layers.Vehicles) | (1 << Layers.Player) | (1 << Layers.People) | (1 << Layers.Ragdoll) | (1 << Layers.Node) | (1 << Layers.Pickups));

    private static readonly Material material = new("Helicopter", Color.white);

    private sealed class ModelMeshes(HelicopterDefinition d)
    {
        public readonly Mesh Body = HelicopterMeshes.Body(d);
        public readonly Mesh MainRotor = HelicopterMeshes.MainRotor(d);
        public readonly Mesh TailRotor = HelicopterMeshes.TailRotor(d);
        public readonly Mesh Door = HelicopterMeshes.Door(d);
        public readonly Mesh Interior = HelicopterMeshes.Interior();
    }

    private static readonly ConditionalWeakTable<HelicopterDefinition, Lazy<ModelMeshes>> meshes = new();
    private static readonly ConditionalWeakTable<HelicopterDefinition, TemplateKey<GameObject>> keys = new();

    public static TemplateKey<GameObject> KeyOf(HelicopterDefinition d) =>
        keys.GetValue(d, model => new TemplateKey<GameObject>(model.Name, () => Build(model)));

    public static GameObject Template(HelicopterDefinition? d = null) => TemplateStore.Current.Get(KeyOf(d ?? HelicopterDefinition.Standard));

    /// <summary>A helicopter standing at position (its skids on the ground there), facing yaw degrees, its engine off.</summary>
    public static GameObject Spawn(string name, Vector3 position, float yaw, HelicopterDefinition? d = null)
    {
        var heli = Object.Instantiate(Template(d), position, Rot.Euler(0f, yaw, 0f));
        heli.name = name;
        return heli;
    }

    public static GameObject Build(HelicopterDefinition d)
    {
        d.Validate();
        var m = meshes.GetValue(d, key => new Lazy<ModelMeshes>(() => new ModelMeshes(key))).Value;
        var go = EngineLoop.Require().CreateTemplate(d.Name);
        go.tag = CarTemplates.Tag;
        go.layer = Layers.Vehicles;

        // The body tilts with the flight; the colliders stay level on the root.
        var body = Point(go.transform, BodyName, Vector3.Zero, Quaternion.Identity);
        Part(body, "Hull", m.Body, material, Vector3.Zero);
        Part(body, "Interior", m.Interior, material, Vector3.Zero);
        var main = Part(body, MainRotorName, m.MainRotor, material, HelicopterMeshes.MastTop);
        var tail = Part(body, TailRotorName, m.TailRotor, material, HelicopterMeshes.TailRotorHub(d));
        var door = Point(body, BoardingPoints.Door, HelicopterMeshes.DoorHinge, Quaternion.Identity);
        Part(door, "DoorPanel", m.Door, material, Vector3.Zero);

        // Boarding's points: the pilot steps up by the door and sits on the left.
        var handle = Point(go.transform, BoardingPoints.HandleTrigger, HandlePoint, Rot.Euler(0f, 90f, 0f));
        handle.gameObject.tag = BoardingPoints.HandleTriggerTag;
        handle.gameObject.layer = Layers.IgnoreRaycast;
        var volume = handle.gameObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, HandleVolume.Y * 0.5f, 0f);
        volume.size = HandleVolume;
        // A seated pilot's origin: his pelvis, half a metre up, sits on the left seat's cushion.
        var seat = Point(body, BoardingPoints.Seat, Seat, Quaternion.Identity);
        var laser = Point(body, BoardingPoints.LaserPos, new Vector3(-0.38f, 1.65f, 0.6f), Quaternion.Identity);
        var cockpit = Point(body, BoardingPoints.CameraView + "1", new Vector3(-0.38f, 1.6f, 0.45f), Quaternion.Identity);
        var outside = Point(go.transform, BoardingPoints.CameraView + "2", new Vector3(7f, 3.5f, 9f), Rot.Euler(12f, 215f, 0f));

        // Boarding treats it as a car with a door; its own controls take over once the pilot sits.
        var record = go.AddComponent<CarComponents>();
        record.handleTrigger = handle;
        record.door = door;
        record.sitPoint = seat;
        record.laser_pos = laser;
        var views = record.cameraViewSetting;
        views.distance = d.CameraDistance;
        views.height = d.CameraHeight;
        views.Angle = d.CameraAngle;
        views.cameraViews.Add(cockpit.gameObject);
        views.cameraViews.Add(outside.gameObject);

        var rb = go.AddComponent<Rigidbody>();
        rb.mass = d.Mass;
        rb.drag = d.Drag;
        rb.angularDrag = d.AngularDrag;
        rb.centerOfMass = d.CentreOfMass;
        Box(go, new Vector3(0f, 1.25f, 0.05f), new Vector3(1.6f, 1.5f, 3.2f));
        Box(go, new Vector3(0f, 1.7f, -(1.6f + d.TailLength) * 0.5f), new Vector3(0.4f, 0.5f, d.TailLength - 1.6f));
        // The skids and their struts as one deep block: a descent moves the body a hand's breadth a step, and thin
        // skids would be carried through the ground.
        Box(go, new Vector3(0f, 0.25f, 0.05f), new Vector3(2f, 0.5f, 2.8f));

        var source = go.AddComponent<AudioSource>();
        source.loop = true;
        source.playOnAwake = false;
        source.volume = 0.9f;
        source.spatialBlend = 1f;
        source.minDistance = 5f;
        source.maxDistance = 160f;

        // The controls hand the frame's input to the flight model before it flies.
        var controls = go.AddComponent<HeliControls>();
        controls.engineEnabled = false;
        var movement = go.AddComponent<Movement>();
        movement.movementSpeed = d.MovementSpeed;
        movement.movementSmoothness = d.MovementSmoothness;
        movement.movementAngle = d.MovementAngle;
        movement.yRotationSpeed = d.YRotationSpeed;
        movement.moveOnPercentage = d.MoveOnPercentage;
        movement.upDownSpeed = d.UpDownSpeed;
        movement.upDownSmoothness = d.UpDownSmoothness;
        movement.fanRotationSpeed = d.FanRotationSpeed;
        movement.bodyTransform = body;
        movement.groundLayers = GroundLayers;
        var rotator = go.AddComponent<Rotator>();
        rotator.fans =
        [
            new Rotator.FanSettings { fan = main.transform, rotationDirection = d.MainRotorSpin },
            new Rotator.FanSettings { fan = tail.transform, rotationDirection = d.TailRotorSpin },
        ];
        var audio = go.AddComponent<HeliAudioManager>();
        audio.onPitch = d.OnPitch;
        audio.movingPitch = d.MovingPitch;
        audio.offPitch = d.OffPitch;
        audio.pitchSmoothness = d.PitchSmoothness;
        audio.audioClip = Sounds.HelicopterRotor;

        Check(go).ThrowIfAny();
        return go;
    }

    /// <summary>What a built helicopter lacks: its flight components and their parts, its rotors, its engine sound, the boarding points.</summary>
    public static ContentCheck Check(GameObject heli)
    {
        var c = new ContentCheck($"The helicopter '{heli.name}'");
        c.Component<Rigidbody>(heli, "the helicopter");
        c.Component<BoxCollider>(heli, "the helicopter");
        c.Component<HeliControls>(heli, "the helicopter");
        c.Component<AudioSource>(heli, "the helicopter");
        if (c.Component<Movement>(heli, "the helicopter") is { } movement)
            c.Present("the helicopter's tilting body", movement.bodyTransform)
                .That(movement.bodyTransform is null || movement.bodyTransform.parent == heli.transform, "the tilting body is not a child of the root")
                .Positive("the rotor speed", movement.fanRotationSpeed).Mask("what it lands on", movement.groundLayers);
        if (c.Component<Rotator>(heli, "the helicopter") is { } rotator)
        {
            c.That(rotator.fans.Count == 2, $"the helicopter has {rotator.fans.Count} rotors, not a main and a tail rotor");
            foreach (var f in rotator.fans) c.Present("a rotor", f.fan).That(f.rotationDirection != Vector3.Zero, "a rotor has no spin axis");
        }
        if (c.Component<HeliAudioManager>(heli, "the helicopter") is { } audio) c.Present("the helicopter's engine sound", audio.audioClip);
        var handle = heli.transform.Find(BoardingPoints.HandleTrigger);
        c.Present("the helicopter's handle trigger", handle);
        if (handle is not null)
            c.That(handle.gameObject.tag == BoardingPoints.HandleTriggerTag, $"the handle trigger is tagged '{handle.gameObject.tag}'")
                .That(handle.gameObject.GetComponent<BoxCollider>() is { isTrigger: true }, "the handle trigger has no trigger volume");
        if (c.Component<CarComponents>(heli, "the helicopter") is { } record)
            c.Present("the boarding record's handle", record.handleTrigger).Present("the boarding record's door", record.door)
                .Present("the boarding record's seat", record.sitPoint).Present("the boarding record's laser point", record.laser_pos)
                .That(record.cameraViewSetting.distance > 0f, "the chase view has no distance");
        var body = heli.transform.Find(BodyName);
        c.Present("the helicopter's door", body?.Find(BoardingPoints.Door)).Present("the helicopter's seat", body?.Find(BoardingPoints.Seat))
            .Present("the helicopter's laser point", body?.Find(BoardingPoints.LaserPos));
        return c;
    }
}

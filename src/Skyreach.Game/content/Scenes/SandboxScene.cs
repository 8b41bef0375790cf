using System.Numerics;
using Skyreach.Characters;
using Skyreach.City;
using Skyreach.Content.Scenes.City;
using Skyreach.Content.Scenes.Sandbox;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;
using Skyreach.Vehicles;
using static Skyreach.Content.Templates.UiFactory;

namespace Skyreach.Content.Scenes;

/// <summary>
/// A test bench of the engine's services: stacked boxes, a rolling ball, a capsule on a slope, a trigger, a ragdoll,
/// a rope, a beam, particles, a walkable patch drawn as its navigation mesh, a line-up of character looks, the
/// on-screen controls, and beyond them a long flat road with a car to drive (W, S, A, D), the other car models
/// parked beside it, a motorbike on its stand and a helicopter. Tab swaps driving for a free camera (W A S D, Q E,
/// pointer) and back; 1, 2 and 3 hand the keys to the car, the bike or the helicopter. Reached with --scene Sandbox.
/// </summary>
public static class SandboxScene
{
    public const string PlayerCarName = "PlayerCar";
    public const string BikeName = "Motorbike";
    public const string HelicopterName = "Helicopter";

    /// <summary>The motorbike stands on its stand to the right of the car, the helicopter further up the road.</summary>
    public static readonly Vector3 BikeStart = new(4f, 0f, 33f);
    public static readonly Vector3 HelicopterStart = new(12f, 0f, 72f);

    /// <summary>The road starts at the bench's far edge and runs 700 m along +Z, 40 m wide.</summary>
    public static readonly Vector3 RoadCentre = new(0f, -0.5f, 380f);
    public static readonly Vector3 RoadSize = new(40f, 1f, 700f);

    /// <summary>Where the car to drive stands, facing along the road.</summary>
    public static readonly Vector3 PlayerCarStart = new(0f, 0.02f, 38f);

    public static void Build(Scene scene)
    {
        RenderSettings.fog = false;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rot.Euler(50f, -30f, 0f);
        sun.color = new Color(1f, 0.95f, 0.85f);
        RenderSettings.sun = sun;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.farClipPlane = 500f;
        cam.AddComponent<AudioListener>();
        cam.transform.position = new Vector3(0f, 5.5f, -10f);
        cam.transform.rotation = Rot.Euler(22f, 0f, 0f);
        cam.AddComponent<FlyCamera>();

        var grey = new Material("Sandbox_Ground", new Color(0.45f, 0.5f, 0.45f));
        var stone = new Material("Sandbox_Stone", new Color(0.6f, 0.6f, 0.62f));
        var wood = new Material("Sandbox_Box", new Color(0.8f, 0.55f, 0.3f));
        var ballMat = new Material("Sandbox_Ball", new Color(0.2f, 0.4f, 0.9f));
        var capsuleMat = new Material("Sandbox_Capsule", new Color(0.9f, 0.8f, 0.2f));

        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), Quaternion.Identity, grey);

        // A stack that falls a little and settles.
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 3; x++)
                Dynamic("Box", PrimitiveType.Cube, new Vector3(-9f + x * 1.05f, 0.6f + y * 1.1f, 2f), wood, 1f);

        // A ramp and a ball at its top.
        StaticBox("Ramp", new Vector3(-3f, 1.2f, 6f), new Vector3(3f, 0.3f, 8f), Rot.Euler(-16f, 0f, 0f), stone);
        Dynamic("Ball", PrimitiveType.Sphere, new Vector3(-3f, 3.1f, 9.3f), ballMat, 1f);

        // A capsule that must stand upright on a slope: its rotation is frozen.
        StaticBox("Slope", new Vector3(3f, 0.5f, 6f), new Vector3(4f, 0.3f, 4f), Rot.Euler(0f, 0f, 14f), stone);
        var capsule = Dynamic("UprightCapsule", PrimitiveType.Capsule, new Vector3(3f, 2.2f, 6f), capsuleMat, 1f);
        capsule.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeRotation;

        // A trigger that tints while something is inside; a kinematic shuttle keeps passing through it.
        var zone = new GameObject("TriggerZone");
        zone.transform.position = new Vector3(8f, 1f, 1f);
        zone.transform.localScale = new Vector3(2.5f, 2f, 2.5f);
        zone.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        var zoneRenderer = zone.AddComponent<MeshRenderer>();
        zoneRenderer.sharedMaterial = new Material("Sandbox_Zone", new Color(0.3f, 0.6f, 1f, 0.35f)) { transparent = true };
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.AddComponent<TriggerTint>().target = zoneRenderer;
        var shuttle = Dynamic("Shuttle", PrimitiveType.Cube, new Vector3(5f, 0.5f, 1f), wood, 1f);
        shuttle.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        shuttle.GetComponent<Rigidbody>()!.isKinematic = true;
        var mover = shuttle.AddComponent<ShuttleMover>();
        mover.from = new Vector3(5f, 0.5f, 1f);
        mover.to = new Vector3(11f, 0.5f, 1f);

        // A person who collapses into a ragdoll after two seconds.
        var person = new GameObject("RagdollPerson");
        person.transform.position = new Vector3(0f, 0f, 3f);
        person.transform.rotation = Rot.Euler(0f, 180f, 0f);
        person.AddComponent<Animator>().runtimeAnimatorController = CharacterControllers.Person;
        var rig = person.AddComponent<HumanoidRig>();
        RagdollBuilder.Add(rig);
        person.AddComponent<DelayedRagdoll>().delay = 2f;

        // A rope sagging between two posts, a beam and two particle effects.
        StaticBox("PostA", new Vector3(-6f, 1.5f, 12f), new Vector3(0.3f, 3f, 0.3f), Quaternion.Identity, stone);
        StaticBox("PostB", new Vector3(6f, 1.5f, 12f), new Vector3(0.3f, 3f, 0.3f), Quaternion.Identity, stone);
        var rope = new GameObject("Rope").AddComponent<LineRenderer>();
        rope.startWidth = rope.endWidth = 0.06f;
        rope.startColor = rope.endColor = new Color(0.35f, 0.25f, 0.15f);
        rope.positionCount = 40;
        for (var i = 0; i < 40; i++)
        {
            var t = i / 39f;
            rope.SetPosition(i, new Vector3(-6f + 12f * t, 3f - 1.6f * MathF.Sin(t * MathF.PI), 12f));
        }
        var beam = new GameObject("Beam").AddComponent<BeamEffect>();
        beam.SetEndpoints(new Vector3(-8f, 4f, 9f), new Vector3(8f, 1f, 9f));
        beam.width = 0.3f;

        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(9f, 0.1f, 8f);
        sparks.transform.rotation = Rot.Euler(-90f, 0f, 0f);
        ParticlePresets.Sparks.AddTo(sparks);

        var smoke = new GameObject("Smoke");
        smoke.transform.position = new Vector3(-5.5f, 0.2f, 4f);
        smoke.transform.rotation = Rot.Euler(-90f, 0f, 0f);
        ParticlePresets.Smoke.AddTo(smoke);

        Navigation(stone);
        CarRuns();
        Lineup();
        Cars(cam);
        Controls();
    }

    /// <summary>
    /// A small walkable patch in front of the camera, drawn as the navigation mesh sees it: two kerb-high pavements
    /// joined over a crossing at road level, a kiosk cut out of one, and a walker going to and fro across it.
    /// </summary>
    private static void Navigation(Material stone)
    {
        const float kerb = 0.15f;
        var input = new NavMeshBuildInputBuilder { Settings = new NavMeshBuildSettings { AgentRadius = 0.3f } }
            .AddRectangle("PavementWest", -4f, -5f, 0f, -1f, kerb)
            .AddRectangle("Crossing", 0f, -4f, 3f, -2f, 0f, area: 1)
            .AddRectangle("PavementEast", 3f, -5f, 7f, -1f, kerb)
            .AddCutoutBox("Kiosk", new Vector2(-2f, -3f), new Vector2(1f, 1.4f), 30f)
            .Build();
        NavMeshView.Create(NavMesh.Bake(input));
        StaticBox("Kiosk", new Vector3(-2f, 0.75f, -3f), new Vector3(1f, 1.5f, 1.4f), Rot.Euler(0f, 30f, 0f), stone);

        var walker = new GameObject("NavWalker");
        walker.transform.position = new Vector3(-3.3f, kerb + 0.9f, -1.7f);
        walker.transform.localScale = new Vector3(0.6f, 0.9f, 0.6f);
        walker.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Capsule);
        walker.AddComponent<MeshRenderer>().sharedMaterial = new Material("Sandbox_Walker", new Color(0.95f, 0.35f, 0.3f));
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.speed = 1.6f;
        agent.radius = 0.3f;
        agent.baseOffset = 0.9f;
        var walk = walker.AddComponent<NavWalker>();
        walk.from = new Vector3(-3.3f, kerb, -1.7f);
        walk.to = new Vector3(6.3f, kerb, -4.3f);
    }

    private static void Cars(GameObject cam)
    {
        var asphalt = new Material("Sandbox_Asphalt", new Color(0.22f, 0.22f, 0.24f));
        var paint = new Material("Sandbox_Marking", new Color(0.9f, 0.9f, 0.86f));
        var road = StaticBox("Road", RoadCentre, RoadSize, Quaternion.Identity, asphalt);
        road.tag = CityBuilder.StreetTag;
        // Dashes every 10 m and posts every 25 m, so speed shows in a still picture.
        var start = RoadCentre.Z - RoadSize.Z * 0.5f;
        for (var z = start + 5f; z < start + RoadSize.Z; z += 10f)
            Marking("Dash", new Vector3(0f, 0.01f, z), new Vector3(0.2f, 0.02f, 4f), paint);
        for (var z = start + 10f; z < start + RoadSize.Z; z += 25f)
            foreach (var x in (ReadOnlySpan<float>)[-RoadSize.X * 0.5f + 1f, RoadSize.X * 0.5f - 1f])
                Marking("Post", new Vector3(x, 0.6f, z), new Vector3(0.25f, 1.2f, 0.25f), paint);

        var car = CarTemplates.Spawn(CarModelDefinition.Saloon, PlayerCarName, PlayerCarStart, 0f, VehicleStatus.Player);
        car.GetComponent<CarPaint>()?.Repaint(0);
        // The other models stand by, engines off.
        CarTemplates.Spawn(CarModelDefinition.Hatchback, "ParkedHatchback", new Vector3(-7f, 0.02f, 36f), 20f, VehicleStatus.EmptyOff);
        CarTemplates.Spawn(CarModelDefinition.Van, "ParkedVan", new Vector3(7f, 0.02f, 40f), -15f, VehicleStatus.EmptyOff);
        CarTemplates.Spawn(CarModelDefinition.Police, "ParkedPoliceCar", new Vector3(-12f, 0.02f, 46f), 160f, VehicleStatus.EmptyOff);
        var bike = BikeTemplate.Spawn(BikeName, BikeStart, -10f, VehicleStatus.EmptyOff);
        var heli = HelicopterTemplate.Spawn(HelicopterName, HelicopterStart, 0f);
        var chase = cam.AddComponent<CarChaseView>();
        chase.target = car.transform;
        // W A S D drive the car first; Tab hands them to the free camera and back, 1 2 3 to the car, bike or helicopter.
        var views = cam.AddComponent<SandboxViews>();
        views.fly = cam.GetComponent<FlyCamera>();
        views.chase = chase;
        views.car = car.GetComponent<AIVehicle>();
        views.bike = bike.GetComponent<AIVehicle>();
        views.heli = heli.GetComponent<Skyreach.Vehicles.HeliControls>();
    }

    /// <summary>A painted mark with no collider.</summary>
    private static void Marking(string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name) { isStatic = true, layer = Layers.Ground };
        go.transform.position = position;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>
    /// The looks side by side, facing the camera: the hero, two officers, two thugs and civilians, and behind the
    /// posts a crowd, so the bench shows 40 people in view. Looks come from a source of their own, so the line-up
    /// is the same whatever the game's seed.
    /// </summary>
    private static void Lineup()
    {
        var random = new RandomSource(11);
        LookKind[] kinds =
        [
            LookKind.Hero, LookKind.Officer, LookKind.Thug, LookKind.Civilian, LookKind.Civilian, LookKind.Civilian,
            LookKind.Civilian, LookKind.Civilian, LookKind.Civilian, LookKind.Thug, LookKind.Officer, LookKind.Civilian,
        ];
        for (var i = 0; i < kinds.Length; i++)
        {
            var look = CharacterLooks.Draw(kinds[i], random);
            Standing(PersonTemplate.Create($"Lineup_{i}_{kinds[i]}", new Vector3(-6.05f + i * 1.1f, 0f, -0.2f), 180f, look: look));
        }
        for (var i = 0; i < 28; i++)
        {
            var kind = i % 7 == 3 ? LookKind.Thug : i % 9 == 5 ? LookKind.Officer : LookKind.Civilian;
            var at = new Vector3(-6f + i % 7 * 2f + i / 7 % 2, 0f, 15f + i / 7 * 1.6f);
            Standing(PersonTemplate.Create($"Crowd_{i}", at, 180f + (i % 5 - 2) * 15f, look: CharacterLooks.Draw(kind, random)));
        }
    }

    /// <summary>A person who stays where placed: a line-up is for looking at.</summary>
    private static GameObject Standing(GameObject person)
    {
        if (person.GetComponent<AICharacterControl>() is { } walk) walk.doNotMove = true;
        return person;
    }

    /// <summary>Metres per second of the two cars driven into a person: one above the speed that kills, one below.</summary>
    public static readonly float[] CarRunSpeeds = [12f, 9f];

    /// <summary>
    /// Two lanes on the right, each a person standing 14 m ahead of a parked car that, after a second, drives straight
    /// into them: at 12 m/s the person falls as a ragdoll, at 9 m/s they are only shoved.
    /// </summary>
    private static void CarRuns()
    {
        for (var i = 0; i < CarRunSpeeds.Length; i++)
        {
            var speed = CarRunSpeeds[i];
            var label = speed.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var z = 22f + i * 5f;
            Standing(PersonTemplate.Create("CarTarget_" + label, new Vector3(18f, 0f, z), 270f));
            var car = ParkedCarTemplate.Create("CarRun_" + label, new Vector3(4f, 0f, z), 90f);
            var run = car.AddComponent<CarRun>();
            run.speed = speed;
            run.wait = 1f;
        }
    }

    private static void Controls()
    {
        var canvas = Canvas("SandboxCanvas");
        EventSystem();
        var look = FullGroup("LookField", canvas.transform);
        look.gameObject.AddComponent<Image>().color = Color.clear;
        var field = look.gameObject.AddComponent<TouchField>();

        var stickBase = Panel("Joystick", canvas.transform, BottomLeft, new Vector2(60f, -60f), new Vector2(200f, 200f),
            UiTheme.Panel, 100f);
        var stick = stickBase.gameObject.AddComponent<Joystick>();
        var handle = Panel("JoystickHandle", stickBase.transform, Center, Vector2.Zero, new Vector2(84f, 84f), UiTheme.Accent, 42f);
        handle.raycastTarget = false;
        stick.handle = handle.GetComponent<UiRect>();

        string[] names = ["Jump", "Fire1"];
        for (var i = 0; i < names.Length; i++)
        {
            var b = Panel(names[i] + "Button", canvas.transform, BottomRight, new Vector2(-60f - i * 130f, -60f),
                new Vector2(110f, 110f), i == 0 ? UiTheme.Accent : UiTheme.Danger, 55f);
            b.gameObject.AddComponent<VirtualButtonWidget>().buttonName = names[i];
            Label("Label", b.transform, names[i], UiTheme.BodySize, Center, Vector2.Zero, new Vector2(110f, 40f),
                color: UiTheme.TextOnAccent, bold: true).raycastTarget = false;
        }

        var readout = Label("Readout", canvas.transform, "", UiTheme.BodySize, TopLeft, new Vector2(24f, 24f),
            new Vector2(700f, 110f), TextAnchor.UpperLeft);
        readout.shadow = true;
        var r = readout.gameObject.AddComponent<InputReadout>();
        r.label = readout;
        r.joystick = stick;
        r.look = field;
        r.buttons = names;
    }

    private static GameObject StaticBox(string name, Vector3 position, Vector3 size, Quaternion rotation, Material material)
    {
        var go = new GameObject(name) { isStatic = true, layer = Layers.Ground };
        go.transform.position = position;
        go.transform.rotation = rotation;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static GameObject Dynamic(string name, PrimitiveType shape, Vector3 position, Material material, float mass)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(shape);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        switch (shape)
        {
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>().radius = 0.5f; break;
            case PrimitiveType.Capsule:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.5f;
                c.height = 2f;
                break;
            default: go.AddComponent<BoxCollider>(); break;
        }
        go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }
}

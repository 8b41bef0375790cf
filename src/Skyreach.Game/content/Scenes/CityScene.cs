using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Content.Scenes.City;
using Skyreach.Content.Templates;
using Skyreach.Frame;
using Skyreach.Hero;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.Storage;
using Skyreach.Platform.UI;
using Skyreach.Vehicles;
using static Skyreach.Content.Templates.UiFactory;

namespace Skyreach.Content.Scenes;

/// <summary>Build index 3: the city, its manager with the loading screen, and the pause menu.</summary>
public static class CityScene
{
    /// <summary>The city is the same on every run, whatever the gameplay seed.</summary>
    public const int CitySeed = 2026;

    // The layout is immutable data made from a constant seed, so one copy serves every load of every engine; the
    // lazy value makes it once even when engines on two threads load the city together.
    private static readonly Lazy<CityLayout> layout = new(() => CityLayout.Generate(CitySeed));
    private static readonly Lazy<NavMeshData> walkable = new(() => NavMesh.BakeData(CityNavMesh.Input(Layout)));

    public static CityLayout Layout => layout.Value;

    /// <summary>The walkable mesh of the layout, baked on the first load; like the layout it never changes.</summary>
    public static NavMeshData Walkable => walkable.Value;

    public static void Build(Scene scene)
    {
        var city = Layout;
        var environment = CityBuilder.Build(city);
        // Built awake: the traffic placed below stands on it. The activator keeps it on should a level hide it.
        new GameObject("CityActivator").AddComponent<CityActivator>().Environment = environment;
        NavMesh.SetData(Walkable);
        var roads = RoadNetworkBuilder.Build(city.Roads);

        var settings = EngineLoop.Require().TryGetService<HostSettings>();
        var touch = string.Equals(settings?.ControlMode, "touch", StringComparison.OrdinalIgnoreCase);
        var control = new GameObject("GameControl").AddComponent<GameControl>();
        control.controlMode = touch ? ControlMode.touch : ControlMode.simple;

        var (viewYaw, viewPitch) = StartView(city);
        var hero = HeroTemplate.Create(city.StartPosition, viewYaw);
        var people = PlaceStartScenery(city, viewYaw);
        PlaceVehicles(city);
        AddWorldBoundary(city);
        // The streets start with traffic, placed as the spawner places a car, each with its driver; the spawner then
        // keeps it up.
        var traffic = CityTraffic.Seed(city, roads, keep: false);
        foreach (var car in traffic) DriverTemplates.SeatInto(car);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1500f;
        cam.clearFlags = CameraClearFlags.Skybox;
        // The map is drawn by the map cameras alone.
        cam.cullingMask = ~MapBuilder.MapMask;
        camera.AddComponent<AudioListener>();
        // Behind the hero, looking at the landmark's wall; the orbit takes over from this pose.
        camera.transform.position = city.StartPosition + new Vector3(0f, ViewEyeHeight, 0f) - CityLayout.YawToForward(viewYaw) * 2.5f;
        camera.transform.rotation = Rot.Euler(viewPitch, viewYaw, 0f);
        var orbit = camera.AddComponent<PlayerCamera>();
        // Buildings only: the sight ray starts at the feet and would graze the kerb whenever the player looks up.
        orbit.lineOfSightMask = CityLayers.BuildingColliderMask;
        orbit.visibleMouseCursor = touch;
        // Already at rest behind the hero on the first frame: no swing round as the city appears.
        orbit.startSettled = true;
        // Over the right shoulder: the screen centre, where the rope, the laser and the guns aim, stays clear of the hero.
        orbit.targetOffset = ShoulderOffset;

        // The chase camera takes the main camera over while the hero drives; buildings pull it in.
        var chase = camera.AddComponent<VehicleCamera>();
        chase.lineOfSightMask = CityLayers.BuildingColliderMask;
        chase.enabled = false;

        var hud = HudBuilder.Build();
        HudBuilder.ApplyControlMode(hud, touch);
        control.getInVehicle = HudBuilder.Prompt(hud);
        foreach (var button in HudBuilder.CameraButtons(hud)) button.onClick.AddPersistent(control, nameof(GameControl.CameraSwitch));
        // The population controller sits with the wanted level; the city measures its distances from the camera.
        var population = WantedLevels.Create().gameObject.AddComponent<AIContoller>();
        population.playerCamera = orbit;
        population.vehicleCamera = chase;
        MapBuilder.Build(city);
        population.player = camera;
        population.showStatus = settings?.ShowStatus ?? false;
        population.maxPeople = MaxPeople;
        population.maxCars = MaxCars;
        population.humansTemplates = [PersonTemplate.Template];
        population.vehiclesTemplates = [.. CarModelDefinition.Civilian.Select(CarTemplates.TrafficTemplate)];
        // The people and the traffic placed at the start are the city's first population.
        population.currentHumans = people;
        population.currentVehicles = traffic.Count;
        var wanted = population.GetComponent<WantedLevelManager>()!;
        wanted.copNpc = [PoliceTemplates.OfficerTemplate];
        wanted.copVehicles = [PoliceTemplates.PatrolCar];
        // The patrol cars plan their way in from the road node nearest the hero.
        var planner = new GameObject("PathFinding").AddComponent<PathFinding>();
        planner.nodeDetectionRadius = PoliceRouteSearch;
        planner.pathLength = PoliceRouteSteps;
        planner.nodeLayer = 1 << Layers.Node;
        // The spawner rides with the camera, so what it places is around what the player sees.
        var spawner = new GameObject("Spawner", camera.transform).AddComponent<CreateAI>();
        spawner.nodeMask = 1 << Layers.Node;
        // Not on a crossing under the traffic, nor in a yard behind the buildings where no one goes.
        spawner.humanAreaMask = 1 << CityNavMesh.WalkableArea;

        var manager = FrameUi.Managers();
        var canvas = Canvas("PauseCanvas", sortingOrder: 10);
        EventSystem();

        var menu = new GameObject("PauseMenuController").AddComponent<PauseMenu>();
        menu.captureCursor = !touch;
        var pauseMenu = FullPanel("PauseMenu", canvas.transform, UiTheme.Backdrop.WithAlpha(0.72f));
        menu.panel = pauseMenu.gameObject;
        var card = Panel("PauseCard", pauseMenu.transform, Center, Vector2.Zero, new Vector2(460f, 500f), UiTheme.PanelSolid);
        Label("Heading", card.transform, "Paused", UiTheme.HeadingSize, Top, new Vector2(0f, 40f), new Vector2(400f, 50f), bold: true);
        MenuButton(card, "Resume", "Resume", 120f, manager, menu, nameof(PauseMenu.Resume), primary: true);
        MenuButton(card, "Restart", "Restart", 205f, manager, menu, nameof(PauseMenu.RestartNow));
        MenuButton(card, "MainMenu", "Main menu", 290f, manager, menu, nameof(PauseMenu.MainMenu));
        FrameUi.SoundButtons(manager, card.transform, Bottom, new Vector2(0f, -36f));
        pauseMenu.gameObject.SetActive(false);

        var pause = IconButton("Pause", canvas.transform, Sprites.PauseIcon, TopRight, new Vector2(-30f, 30f), 64f);
        pause.onClick.AddPersistent(manager, nameof(GameManager.PlayButtonAudio));
        pause.onClick.AddPersistent(menu, nameof(PauseMenu.Open));
        pause.transform.SetAsFirstSibling();

        FrameUi.LoadingScreen(manager);

        // The hero's death is scene data: the HUD's text, then the restart five seconds later.
        if (hero.GetComponent<PlayerHealthManager>() is { } health)
        {
            // "Wasted!" fades in and stays until the restart.
            health.OnDie.AddPersistent(hud, nameof(GameplayUIHandler.TriggerWastedText), true);
            health.OnDie.AddPersistent(manager, nameof(GameManager.Restart));
        }
    }

    public static readonly Vector3 ShoulderOffset = new(0.5f, 0f, 0f);

    /// <summary>Civilians the city keeps round the viewpoint while the hero is not wanted.</summary>
    public const int MaxPeople = 40;

    public const int MaxCars = 25;

    /// <summary>Metres of the first search for the road node nearest the hero, and the steps of a patrol car's way in.</summary>
    public const float PoliceRouteSearch = 20f;

    /// <summary>About 120 m of road at 8 to 15 m a node: far enough to come in unseen, near enough to come soon.</summary>
    public const int PoliceRouteSteps = 10;

    /// <summary>People placed along the street ahead of the start, beyond the few right by the hero.</summary>
    private const int StartCrowd = 10;


    /// <summary>Roughly where the orbit camera's eye sits above the hero's feet at rest.</summary>
    private const float ViewEyeHeight = 1.8f;

    /// <summary>Yaw and pitch (degrees, negative pitch looks up) of a view from behind the hero at the start aim point.</summary>
    internal static (float Yaw, float Pitch) StartView(CityLayout city)
    {
        var to = city.StartAimPoint - city.StartPosition;
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (flat < 1e-3f) return (city.StartYaw, 0f);
        var yaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        var pitch = -MathF.Atan2(to.Y - ViewEyeHeight, flat + 2.5f) * (180f / MathF.PI);
        return (yaw < 0f ? yaw + 360f : yaw, pitch);
    }

    /// <summary>
    /// A few people on the pavement ahead of the start, guns on the way and cars parked at the kerb; the number of
    /// people placed, who count towards the population like any spawned.
    /// </summary>
    private static int PlaceStartScenery(CityLayout city, float viewYaw)
    {
        var f = city.StartForward;
        var right = new Vector3(f.Z, 0f, -f.X);
        var start = city.StartPosition;
        var placed = 0;
        // Off the hero's line, so a run down the pavement passes them.
        foreach (var (ahead, across) in new[] { (8f, -1.3f), (10f, 1.3f), (12f, -1.5f), (14f, 1.4f), (16f, -1.2f) })
        {
            var p = start + f * ahead + right * across;
            if (!city.IsOnPavement(p, 0.4f)) continue;
            p.Y = CityTuning.KerbHeight;
            PersonTemplate.Create("Person_" + placed++, p, city.StartYaw + 180f + (placed % 2 == 0 ? 20f : -25f));
        }
        // Further on, both sides of the street: the opening view is of a street in use. They wander off like the rest.
        var near = placed;
        for (var ahead = 22f; ahead <= 70f && placed < near + StartCrowd; ahead += 7f)
            for (var across = -24f; across <= 24f && placed < near + StartCrowd; across += 3.5f)
            {
                var p = start + f * (ahead + across * 0.3f) + right * across;
                if (!city.IsOnPavement(p, 0.4f)) continue;
                p.Y = CityTuning.KerbHeight;
                PersonTemplate.Create("Person_" + placed++, p, city.StartYaw + (across < 0f ? 90f : -90f) + ahead * 7f);
            }
        // The three guns lie a few steps ahead on the line the opening view looks along.
        var pickups = WeaponTemplates.Current.Pickups;
        var view = CityLayout.YawToForward(viewYaw);
        for (var i = 0; i < pickups.Count; i++)
            Object.Instantiate(pickups[i], start + view * (3.5f + i * 1.6f) + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        // Cars park along the nearer kerb, clear of the junctions, their crossings and stop lines.
        foreach (var side in new[] { 1f, -1f })
        {
            var offset = 0f;
            for (var k = 1.5f; k < 9f && offset == 0f; k += 0.25f)
                if (city.IsOnStreet(start + f * 14f + right * side * k) && city.IsOnStreet(start + f * 14f + right * side * (k + 1.05f)))
                    offset = (k + 1.05f) * side;
            if (offset == 0f) continue;
            var parked = 0;
            Vector3? first = null;
            foreach (var ahead in ParkingSpots)
            {
                var p = start + f * ahead + right * offset;
                if (!KerbSpotIsClear(city, p, f) || first is { } q && Vector3.Distance(q, p) < ParkingGap) continue;
                ParkedCarTemplate.Create("ParkedCar_" + parked++, p, city.StartYaw);
                first ??= p;
                if (parked == 2) break;
            }
            break;
        }
        return placed;
    }

    public const string HelicopterName = "Helicopter";
    public const string BikeName = "ParkedBike";

    /// <summary>Degrees a kerbside bike's nose is turned out to the road: enough to roll off the kerb within a few metres.</summary>
    internal const float RideOffAngle = 10f;

    /// <summary>
    /// The helicopter on its pad, and motorbikes on their stands: two at the pavement's edge behind the start (the
    /// first a few steps away, where turning round finds it) and one on the plaza beside the helipad.
    /// </summary>
    private static void PlaceVehicles(CityLayout city)
    {
        if (city.Helipad is { } pad) HelicopterTemplate.Spawn(HelicopterName, CityBuilder.HelipadTop(pad), pad.Yaw);
        var placed = 0;
        foreach (var p in BikeSpots(city))
            BikeTemplate.Spawn(BikeName + "_" + placed++, p.Position, p.Yaw, VehicleStatus.EmptyOff);
    }

    /// <summary>Where the parked bikes stand: on the pavement, half a metre in from the kerb.</summary>
    internal static List<(Vector3 Position, float Yaw)> BikeSpots(CityLayout city)
    {
        var spots = new List<(Vector3, float)>();
        var f = city.StartForward;
        var right = new Vector3(f.Z, 0f, -f.X);
        var start = city.StartPosition;
        // Behind the start, and further back along the same kerb.
        TryKerb(city, start - f * 5f, f, right, spots);
        TryKerb(city, start - f * 16f, f, right, spots);
        if (city.Helipad is { } pad && city.BlockAt(pad.Column, pad.Row) is { } plaza)
        {
            // On the plaza beside the pad, clear of the rotor's circle.
            var at = pad.Centre + CityLayout.YawToForward(pad.Yaw + 90f) * (pad.Clearance + 2f);
            if (plaza.Interior.Shrink(1.5f).Contains(at.X, at.Z)) spots.Add((at with { Y = CityTuning.KerbHeight }, pad.Yaw + 30f));
        }
        return spots;
    }

    /// <summary>
    /// The pavement's edge beside a point on either side, the bike's nose turned a little out to the road the way the
    /// hero starts: turned 30 degrees out it rode off across the street and into the buildings opposite before its rider
    /// had steered, and along the kerb it stayed on the pavement among the street furniture.
    /// </summary>
    private static void TryKerb(CityLayout city, Vector3 near, Vector3 along, Vector3 right, List<(Vector3, float)> spots)
    {
        foreach (var side in new[] { 1f, -1f })
            for (var k = 0.5f; k < 8f; k += 0.25f)
            {
                var p = near + right * side * k;
                if (city.IsOnPavement(p, 0.5f) && city.IsOnStreet(p + right * side * 1.2f))
                {
                    var yaw = MathF.Atan2(along.X, along.Z) * (180f / MathF.PI) + side * RideOffAngle;
                    spots.Add((p with { Y = CityTuning.KerbHeight }, yaw));
                    return;
                }
            }
    }

    /// <summary>Metres ahead of the start (behind it when negative) tried in turn for the parked cars.</summary>
    private static readonly float[] ParkingSpots = [14f, 21f, 28f, 7f, 35f, -7f, -14f, -21f, 42f, -28f];

    private const float ParkingGap = 6.5f;

    /// <summary>Room for a parked car (a van's length and a little) on the street, out of every junction and its approach.</summary>
    private static bool KerbSpotIsClear(CityLayout city, Vector3 p, Vector3 along)
    {
        const float halfLength = 2.8f;
        if (!city.IsOnStreet(p + along * halfLength) || !city.IsOnStreet(p - along * halfLength)) return false;
        var approach = RoadTuning.StopOffset + 1f;
        foreach (var j in city.Junctions)
        {
            var a = j.Area;
            var grown = new CityRect(a.MinX - approach, a.MinZ - approach, a.MaxX + approach, a.MaxZ + approach);
            if (grown.Contains(p.X + along.X * halfLength, p.Z + along.Z * halfLength) || grown.Contains(p.X - along.X * halfLength, p.Z - along.Z * halfLength) ||
                grown.Contains(p.X, p.Z))
                return false;
        }
        return true;
    }

    /// <summary>The hero stays on the ground the city is built on, however far he runs or glides.</summary>
    private static void AddWorldBoundary(CityLayout city)
    {
        var area = city.Bounds.Shrink(-(CityTuning.GroundMargin - CityTuning.BoundaryInset));
        var boundary = new GameObject("WorldBoundary").AddComponent<WorldBoundary>();
        (boundary.minX, boundary.minZ, boundary.maxX, boundary.maxZ) = (area.MinX, area.MinZ, area.MaxX, area.MaxZ);
        boundary.groundHeight = 0f;
    }

    private static void MenuButton(Image card, string name, string caption, float top, GameManager manager, PauseMenu menu,
        string action, bool primary = false)
    {
        var button = primary
            ? Button(name, card.transform, caption, Top, new Vector2(0f, top), new Vector2(300f, 64f))
            : Button(name, card.transform, caption, Top, new Vector2(0f, top), new Vector2(300f, 64f), UiTheme.Secondary, UiTheme.Text);
        button.onClick.AddPersistent(manager, nameof(GameManager.PlayButtonAudio));
        button.onClick.AddPersistent(menu, action);
    }
}

using System.Globalization;
using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.City;

/// <summary>
/// The scene's population controller, reached through <see cref="manager"/>: the caps and counts of civilians, the
/// cameras, and the viewpoint <see cref="player"/> every distance test of the city measures from.
/// </summary>
public sealed class AIContoller : Behaviour
{

    public bool showStatus = true;
    /// <summary>Carried in the scene; nothing reads them.</summary>
    public int my_people;
    public int my_cars;
    /// <summary>Caps on civilians while the hero is not wanted.</summary>
    public int maxPeople;
    public int maxCars;
    /// <summary>The caps in force, rewritten every frame.</summary>
    public int maxVehicles = 5;
    public int maxHumans = 3;
    /// <summary>The driving camera, switched on while the hero sits in a vehicle.</summary>
    public VehicleCamera? vehicleCamera;
    public PlayerCamera? playerCamera;
    public GameObject[] vehiclesTemplates = [];
    public GameObject[] humansTemplates = [];
    /// <summary>Live civilians; lowered by whoever removes one, so they can go below 0.</summary>
    public int currentVehicles;
    public int currentHumans;
    /// <summary>The viewpoint: the object carrying the on-foot camera.</summary>
    public GameObject? player;

    private int frameCount;
    private float dt;
    private float fps;
    private float updateRate = 10f;
    private WantedLevelManager? wantedLevelManager;

    /// <summary>The scene's controller: the one last created, or the first live one once that is gone.</summary>
    public static AIContoller? manager => SceneLookup.Current.Find<AIContoller>();

    internal float Fps => fps;

    public override void Awake()
    {
        if (playerCamera is not null) player = playerCamera.gameObject;
        SceneLookup.Current.Set(this);
        wantedLevelManager = GetComponent<WantedLevelManager>();
        maxVehicles = maxCars;
        maxHumans = maxPeople;
    }

    public override void Update()
    {
        var wanted = wantedLevelManager is not null && wantedLevelManager.currentWantedLevel >= 1;
        maxVehicles = wanted ? 0 : maxCars;
        maxHumans = wanted ? 0 : maxPeople;

        if (!showStatus) return;
        frameCount++;
        dt += Time.deltaTime;
        if (dt > 1f / updateRate)
        {
            fps = frameCount / dt;
            frameCount = 0;
            dt -= 1f / updateRate;
        }
    }

    public override void OnOverlay(IOverlay overlay)
    {
        if (!showStatus) return;
        var ci = CultureInfo.InvariantCulture;
        overlay.Text(new Vector2(10f, 30f), "Max Vehicles: " + currentVehicles.ToString(ci) + "/" + maxVehicles.ToString(ci), 16, Color.black);
        overlay.Text(new Vector2(10f, 60f), "Max Humans: " + currentHumans.ToString(ci) + "/" + maxHumans.ToString(ci), 16, Color.black);
        overlay.Text(new Vector2(10f, 100f), "FPS: " + fps.ToString("0.0", ci), 16, Color.black);
    }
}

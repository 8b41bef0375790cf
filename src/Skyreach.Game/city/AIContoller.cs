using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.City;

/// <summary>
/// The scene's population controller, reached through <see cref="manager"/>: the caps and counts of civilians, the
/// cameras, and the viewpoint <see cref="player"/> every distance test of the city measures from.
/// </summary>
public sealed class AIContoller : Behaviour, IDumpState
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
    // The overlay's lines, written out again only when a number in them changes: it is drawn every frame.
    private readonly char[] vehiclesLine = new char[48];
    private readonly char[] humansLine = new char[48];
    private readonly char[] fpsLine = new char[32];
    private int vehiclesLength = -1, humansLength = -1, fpsLength = -1;
    private (int, int) shownVehicles;
    private (int, int) shownHumans;
    private int shownFps;

    /// <summary>How far down the status overlay starts, in HUD layout units: below the wanted stars, which end at 168.</summary>
    public const float StatusTop = 190f;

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
            // A fresh window: time carried over without its frames would read every window after the first low.
            dt = 0f;
        }
    }

    public override void OnOverlay(IOverlay overlay)
    {
        if (!showStatus) return;
        if (vehiclesLength < 0 || shownVehicles != (currentVehicles, maxVehicles))
        {
            shownVehicles = (currentVehicles, maxVehicles);
            vehiclesLength = CountLine(vehiclesLine, "Max Vehicles: ", currentVehicles, maxVehicles);
        }
        if (humansLength < 0 || shownHumans != (currentHumans, maxHumans))
        {
            shownHumans = (currentHumans, maxHumans);
            humansLength = CountLine(humansLine, "Max Humans: ", currentHumans, maxHumans);
        }
        var tenths = (int)MathF.Round(fps * 10f);
        if (fpsLength < 0 || shownFps != tenths)
        {
            shownFps = tenths;
            "FPS: ".CopyTo(fpsLine);
            fpsLength = fps.TryFormat(fpsLine.AsSpan(5), out var n, "0.0", CultureInfo.InvariantCulture) ? 5 + n : 5;
        }
        // Below the HUD's status corner (health, energy, coins and stars), which scales with the window.
        var top = StatusTop * HudScale();
        overlay.Text(new Vector2(10f, top), vehiclesLine.AsSpan(0, vehiclesLength), 16, Color.black);
        overlay.Text(new Vector2(10f, top + 30f), humansLine.AsSpan(0, humansLength), 16, Color.black);
        overlay.Text(new Vector2(10f, top + 70f), fpsLine.AsSpan(0, fpsLength), 16, Color.black);
    }

    /// <summary>Writes "label count/cap" into the line; returns its length.</summary>
    private static int CountLine(Span<char> line, string label, int count, int cap)
    {
        var ci = CultureInfo.InvariantCulture;
        label.CopyTo(line);
        var n = label.Length;
        count.TryFormat(line[n..], out var w, default, ci);
        n += w;
        line[n++] = '/';
        cap.TryFormat(line[n..], out w, default, ci);
        return n + w;
    }

    /// <summary>Window pixels per unit of the HUD's 1280 × 720 layout, which counts width and height alike.</summary>
    internal static float HudScale() =>
        MathF.Sqrt(MathF.Max(1, Screen.width) / 1280f * (MathF.Max(1, Screen.height) / 720f));

    /// <summary>The counts and caps the status overlay shows.</summary>
    public void WriteDump(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("population");
        writer.WriteNumber("currentVehicles", currentVehicles);
        writer.WriteNumber("maxVehicles", maxVehicles);
        writer.WriteNumber("currentHumans", currentHumans);
        writer.WriteNumber("maxHumans", maxHumans);
        writer.WriteEndObject();
    }
}

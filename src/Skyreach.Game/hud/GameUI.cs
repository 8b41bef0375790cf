using System.Globalization;
using System.Numerics;
using Skyreach.City;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.Hud;

/// <summary>
/// The vehicle panel while the hero drives (speed, gear letter, rev needle, boost bar), the minimap that turns with
/// the view and carries the hero's icon, and the full-screen big map opened by a button or M, panned by dragging and
/// zoomed by its buttons and the mouse wheel.
/// </summary>
public sealed class GameUI : Behaviour
{
    /// <summary>The big map's orthographic size stays within these (negative: the map camera's own convention).</summary>
    public const float MinMapSize = -1200f;
    public const float MaxMapSize = -200f;
    /// <summary>Size change per notch of the mouse wheel over the big map.</summary>
    public const float WheelZoomStep = 100f;
    public const KeyCode BigMapKey = KeyCode.M;
    /// <summary>Heights above the map plane of the icons and of the cameras.</summary>
    public const float IconHeight = 5f;
    public const float CameraHeight = 10f;

    public Panels panels = new();
    public MapUI mapUI = new();
    public VehicleUI vehicleUI = new();
    public Transform? player;
    public GameObject? camera;
    public int gearst;
    public float thisAngle = -150f;
    public AIVehicle? AIVehicleComponent;
    public Vector3 curPosBigMap;
    public bool playerControlState;
    public bool carControlState;
    public bool heliControlState;
    /// <summary>Metres the minimap shows from its centre to its top; the icon's size is for it.</summary>
    public float miniMapSize = 60f;

    private GameObject? icon;
    private Vector3 iconScale = Vector3.One;
    private Transform? followed;
    private PlayerCamera? playerCamera;
    private VehicleCamera? vehicleCamera;

    // Texts are rebuilt only when what they show changes.
    private int shownSpeed = int.MinValue;
    private int shownGear = int.MinValue;

    /// <summary>The hero's icon on the maps, made when the scene's panel starts.</summary>
    public static GameObject? instPlayerIcon => SceneLookup.Current.Find<GameUI>()?.icon;

    /// <summary>The scene's panel and maps.</summary>
    public static GameUI? Instance => SceneLookup.Current.Find<GameUI>();

    /// <summary>Height of the flat map the cameras look down on.</summary>
    public float MapHeight => mapUI.mapPlane is { } plane && plane.IsAlive() ? plane.transform.position.Y : 0f;

    /// <summary>How much larger than on the minimap icons are drawn: the big map's reach grows them so they read at any zoom.</summary>
    public float IconScale => BigMapOpen && mapUI.bigMapView is { } big ? MathF.Abs(big.orthographicSize) / miniMapSize * 0.5f : 1f;

    public bool BigMapOpen => panels.bigMap is { } map && map.IsAlive() && map.activeSelf;

    public override void Awake() => SceneLookup.Current.Set(this);

    public override void Start()
    {
        if (mapUI.bigMapView is { } big) curPosBigMap = big.transform.position;
        Cameras();
        camera = playerCamera?.gameObject;
        if (mapUI.playerIcon is { } template)
        {
            icon = Instantiate(template, Vector3.Zero, Quaternion.Identity);
            icon.SetActive(true);
            iconScale = icon.transform.localScale;
        }
    }

    private void Cameras()
    {
        var population = AIContoller.manager;
        playerCamera = population?.playerCamera;
        vehicleCamera = population?.vehicleCamera;
    }

    public override void Update()
    {
        if (!playerCamera.IsAlive() || !vehicleCamera.IsAlive()) Cameras();
        if (player is null || !player.IsAlive()) player = playerCamera?.target;
        if (Input.GetKeyDown(BigMapKey)) ShowBigMap(!BigMapOpen);

        if (BigMapOpen)
        {
            if (mapUI.bigMapView is { } big)
            {
                var wheel = Input.mouseScrollDelta.Y;
                if (wheel != 0f) MapSize(wheel * WheelZoomStep);
                big.orthographicSize = Mathf.Clamp(big.orthographicSize, MinMapSize, MaxMapSize);
                // The hero's icon grows with the map's reach so it reads at any zoom.
                if (icon is not null) icon.transform.localScale = iconScale * IconScale;
            }
            return;
        }
        ShowMiniMapUI();

        if (vehicleCamera is { enabled: true })
        {
            ShowVehicleUI();
            Show(panels.vehicleControl, true);
            Show(panels.playerControl, false);
        }
        else
        {
            Show(panels.tachometer, false);
            Show(panels.vehicleControl, false);
            Show(panels.playerControl, true);
        }
    }

    /// <summary>The hero's icon over the map and the minimap camera over the hero, turned as the view is.</summary>
    public void ShowMiniMapUI()
    {
        if (player is null) return;
        var at = player.position;
        var height = MapHeight;
        if (icon is not null)
        {
            var t = icon.transform;
            t.localScale = iconScale;
            t.SetPositionAndRotation(new Vector3(at.X, height + IconHeight, at.Z), Rot.Euler(90f, player.eulerAngles.Y, 0f));
        }
        if (mapUI.miniMapView is { } mini)
        {
            // The top of the minimap is where the view looks, so what lies ahead on screen lies ahead on the map.
            var heading = camera is not null && camera.IsAlive() ? camera.transform.eulerAngles.Y : player.eulerAngles.Y;
            mini.transform.SetPositionAndRotation(new Vector3(at.X, height + CameraHeight, at.Z), Rot.Euler(90f, heading, 0f));
            // Drawn every other frame: a map moves little in a frame.
            var draw = (Time.frameCount & 1) == 0;
            if (mini.enabled != draw) mini.enabled = draw;
        }
    }

    /// <summary>Speed, gear letter, rev needle and boost bar of the car the chase camera follows.</summary>
    public void ShowVehicleUI()
    {
        var target = vehicleCamera?.target;
        if (target != followed)
        {
            followed = target;
            AIVehicleComponent = target?.gameObject.GetComponent<AIVehicle>();
        }
        if (AIVehicleComponent is not { } car) return;
        Show(panels.tachometer, true);
        gearst = car.currentGear;
        var speed = car.vehicleSpeed;
        var v = vehicleUI;
        if (v.speedText is { } speedText)
        {
            var shown = (int)speed;
            if (shown != shownSpeed)
            {
                shownSpeed = shown;
                speedText.text = Number(shown);
            }
        }
        if (v.gearText is { } gearText)
        {
            var (letter, colour) = GearLetter(car.automaticGear, car.neutralGear, gearst, speed);
            // Negative codes stand for the letters: the number's text is made only when the gear changes.
            var code = letter switch { "N" => -1, "R" => -2, _ => gearst };
            if (code != shownGear)
            {
                shownGear = code;
                gearText.text = letter;
            }
            gearText.color = colour;
        }
        thisAngle = NeedleAngle(car.motorRPM);
        if (v.tachometerNeedle is { } needle) needle.transform.localEulerAngles = new Vector3(0f, 0f, -thisAngle);
        if (v.barShiftGUI is { } bar) bar.transform.localScale = new Vector3(car.powerShift / 100f, 1f, 1f);
    }

    /// <summary>The gear letter and its colour: green forward gears, red reverse, white neutral.</summary>
    public static (string Letter, Color Colour) GearLetter(bool automatic, bool neutral, int gear, float speed)
    {
        if (automatic)
        {
            if (gear >= 1 && speed > 1f) return (GearName(gear), Color.green);
            return speed > 1f ? ("R", Color.red) : ("N", Color.white);
        }
        if (neutral) return ("N", Color.white);
        return gear != 0 ? (GearName(gear), Color.green) : ("R", Color.red);
    }

    private static readonly string[] GearNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    // The speeds a car reaches, made once: the readout changes nearly every frame.
    private static readonly string[] Numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string Number(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    private static string GearName(int gear) =>
        gear >= 0 && gear < GearNames.Length ? GearNames[gear] : gear.ToString(CultureInfo.InvariantCulture);

    /// <summary>The needle's angle for the engine's revs: −175° at rest, 90° from 5300 up.</summary>
    public static float NeedleAngle(float motorRPM) => Mathf.Clamp(motorRPM / 20f - 175f, -180f, 90f);

    /// <summary>Opens (true) or closes the big map; bound to the map's buttons and the M key.</summary>
    public void ShowBigMap(bool active)
    {
        var hud = GameplayUIHandler.Instance;
        if (active)
        {
            if (hud is not null)
            {
                playerControlState = hud.playerControls is { } p && p.activeSelf;
                carControlState = hud.carControls is { } c && c.activeSelf;
                heliControlState = hud.heliControls is { } h && h.activeSelf;
                Show(hud.playerControls, false);
                Show(hud.carControls, false);
                Show(hud.heliControls, false);
                Show(hud.HudObject, false);
            }
        }
        else if (hud is not null)
        {
            Show(hud.playerControls, playerControlState);
            Show(hud.carControls, carControlState);
            Show(hud.heliControls, heliControlState);
            Show(hud.HudObject, true);
        }
        if (mapUI.bigMapView is { } big)
        {
            big.transform.position = curPosBigMap;
            // Drawn only while it is looked at.
            big.enabled = active;
            if (mapUI.mapPlane?.GetComponent<MoveMap>() is { } move) move.enabled = active;
        }
        if (panels.bigMap?.GetComponentInChildren<MoveMap>(true) is { } drag) drag.enabled = active;
        Show(panels.bigMap, active);
        Show(panels.miniMap, !active);
        Show(panels.tachometer, !active);
        Show(panels.playerControl, !active);
        Show(panels.vehicleControl, !active);
    }

    /// <summary>Adds to the big map's orthographic size; the next frame keeps it within the zoom's range.</summary>
    public void MapSize(float value)
    {
        if (mapUI.bigMapView is { } big) big.orthographicSize += value;
    }

    private static void Show(GameObject? panel, bool shown)
    {
        if (panel is not null && panel.IsAlive() && panel.activeSelf != shown) panel.SetActive(shown);
    }
}

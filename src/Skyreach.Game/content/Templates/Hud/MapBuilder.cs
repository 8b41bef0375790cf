using System.Numerics;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.City;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;
using static Skyreach.Content.Templates.UiFactory;
using Sprites = Skyreach.Content.Assets.Sprites;

namespace Skyreach.Content.Templates;

/// <summary>
/// The vehicle panel and the maps: a flat map of the city's streets, blocks, parks and buildings on the "Map" layer
/// (which only the two overhead cameras draw), the hero's arrow, the minimap camera drawing a small texture every
/// other frame, the big map's camera, and the panels on a canvas of their own, run by <see cref="GameUI"/>.
/// </summary>
public static class MapBuilder
{
    public const string CanvasName = "MapCanvas";
    /// <summary>Over the HUD, under the pause menu.</summary>
    public const int SortingOrder = 0;

    /// <summary>The flat map lies well under the city's ground.</summary>
    public const float MapHeight = -60f;
    public const int MiniMapPixels = 256;
    public const float MiniMapSize = 60f;
    public const float BigMapStartSize = -600f;
    /// <summary>Metres from tip to tail of the hero's arrow on the minimap.</summary>
    public const float ArrowLength = 9f;
    public const float BlipSize = 6f;

    public const int MapMask = 1 << Layers.Map;

    public static readonly Color Outskirts = Color.FromHex("#3C4A3A");
    public static readonly Color Street = Color.FromHex("#2B2F36");
    public static readonly Color Pavement = Color.FromHex("#8D939B");
    public static readonly Color Park = Color.FromHex("#4E8A45");
    public static readonly Color Plaza = Color.FromHex("#B7A98C");
    public static readonly Color Lot = Color.FromHex("#6F747A");
    public static readonly Color Building = Color.FromHex("#D9C7A3");
    public static readonly Color TallBuilding = Color.FromHex("#C2A57A");
    public static readonly Color Arrow = Color.FromHex("#FFD23F");
    public static readonly Color PoliceBlip = Color.FromHex("#3F7CFF");
    public static readonly Color Sea = Color.FromHex("#23405E");

    private static readonly Material mapMaterial = new("Map_Ground", Color.white) { unlit = true, fog = false, doubleSided = true };
    private static readonly Material arrowMaterial = new("Map_Arrow", Arrow) { unlit = true, fog = false, doubleSided = true };
    private static readonly Material blipMaterial = new("Map_Blip", PoliceBlip) { unlit = true, fog = false, doubleSided = true };

    // Made once from the fixed layout: one mesh serves every load of every engine.
    private static readonly Lazy<Mesh> cityMap = new(() => CityMap(CityScene.Layout));
    private static readonly Lazy<Mesh> arrow = new(ArrowMesh);
    private static readonly Lazy<Mesh> blip = new(BlipMesh);

    public static Mesh CityMapMesh => cityMap.Value;

    /// <summary>The map, its cameras, the hero's arrow and the panels; returns the panel's driver.</summary>
    public static GameUI Build(CityLayout layout)
    {
        var plane = new GameObject("MapPlane") { layer = Layers.Map };
        plane.transform.position = new Vector3(0f, MapHeight, 0f);
        plane.AddComponent<MeshFilter>().sharedMesh = ReferenceEquals(layout, CityScene.Layout) ? CityMapMesh : CityMap(layout);
        plane.AddComponent<MeshRenderer>().sharedMaterial = mapMaterial;

        var mini = MapCamera("MiniMapCamera", MiniMapSize, new RenderTexture(MiniMapPixels, MiniMapPixels));
        var c = layout.Bounds.Center;
        var big = MapCamera("BigMapCamera", BigMapStartSize, new RenderTexture(1280, 720));
        big.transform.SetPositionAndRotation(new Vector3(c.X, MapHeight + GameUI.CameraHeight, c.Y), BigMapTurn);
        big.enabled = false;

        var canvas = Canvas(CanvasName, SortingOrder);
        var ui = canvas.gameObject.AddComponent<GameUI>();
        ui.mapUI.mapPlane = plane;
        ui.mapUI.miniMapView = mini;
        ui.mapUI.bigMapView = big;
        ui.mapUI.playerIcon = ArrowTemplate();
        ui.miniMapSize = MiniMapSize;
        var root = canvas.transform;
        ui.panels.tachometer = Tachometer(ui, root);
        ui.panels.miniMap = MiniMap(ui, root, mini);
        ui.panels.bigMap = BigMap(ui, root, big);
        return ui;
    }

    /// <summary>
    /// The big map looks down with −X at the top of the screen: the drag's rule moves its camera by the pointer's
    /// vertical movement along X and its horizontal movement along −Z, so the map then follows the pointer.
    /// </summary>
    public static readonly Quaternion BigMapTurn = Rot.Euler(90f, 270f, 0f);

    private static Camera MapCamera(string name, float size, RenderTexture target)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = size;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = GameUI.CameraHeight + 5f;
        cam.cullingMask = MapMask;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Outskirts;
        cam.depth = -1f;
        cam.targetTexture = target;
        go.transform.SetPositionAndRotation(new Vector3(0f, MapHeight + GameUI.CameraHeight, 0f), Rot.Euler(90f, 0f, 0f));
        return cam;
    }

    /// <summary>A police car's or an officer's mark on the maps, shown while the hero is wanted.</summary>
    public static MapBlip AddBlip(GameObject tracked)
    {
        var marker = new GameObject("MapBlip", tracked.transform) { layer = Layers.Map };
        marker.transform.localScale = new Vector3(BlipSize, 1f, BlipSize);
        marker.AddComponent<MeshFilter>().sharedMesh = blip.Value;
        marker.AddComponent<MeshRenderer>().sharedMaterial = blipMaterial;
        marker.SetActive(false);
        var b = tracked.AddComponent<MapBlip>();
        b.marker = marker.transform;
        return b;
    }

    private static GameObject ArrowTemplate()
    {
        var go = EngineLoop.Require().CreateTemplate("PlayerIcon");
        go.layer = Layers.Map;
        go.AddComponent<MeshFilter>().sharedMesh = arrow.Value;
        go.AddComponent<MeshRenderer>().sharedMaterial = arrowMaterial;
        return go;
    }

    // ---- The panels.

    private static GameObject Tachometer(GameUI ui, Transform root)
    {
        var panel = Panel("Tachometer", root, Bottom, new Vector2(0f, -18f), new Vector2(330f, 150f), UiTheme.Panel, 22f);
        panel.raycastTarget = false;
        var t = panel.transform;
        var dial = Icon("Dial", t, Sprites.Circle, Left, new Vector2(12f, 0f), new Vector2(126f, 126f), UiTheme.BarBack);
        Icon("DialRing", dial.transform, Sprites.RingIcon, Center, Vector2.Zero, new Vector2(126f, 126f), UiTheme.ControlRing);
        // Pivot at its foot, set at the dial's centre: it turns about the hub.
        var needle = Panel("Needle", dial.transform, Center, Vector2.Zero, new Vector2(6f, 54f), UiTheme.Danger, 3f);
        needle.rectTransform.pivot = new Vector2(0.5f, 1f);
        needle.raycastTarget = false;
        Icon("Hub", dial.transform, Sprites.Circle, Center, Vector2.Zero, new Vector2(16f, 16f), UiTheme.Text);

        var speed = Label("SpeedText", t, "0", 58, TopLeft, new Vector2(150f, 14f), new Vector2(120f, 64f), TextAnchor.MiddleRight,
            UiTheme.Text, bold: true);
        var gear = Label("GearText", t, "N", 40, TopLeft, new Vector2(274f, 74f), new Vector2(46f, 46f), TextAnchor.MiddleCenter,
            Color.white, bold: true);
        Label("BoostCaption", t, "BOOST", 14, TopLeft, new Vector2(150f, 88f), new Vector2(100f, 18f), TextAnchor.MiddleLeft, UiTheme.TextDim);
        var track = Panel("BoostTrack", t, TopLeft, new Vector2(150f, 110f), new Vector2(118f, 12f), UiTheme.BarBack, 6f);
        track.raycastTarget = false;
        // Scaled across from its left end by the boost left.
        var bar = Panel("BoostBar", track.transform, Left, Vector2.Zero, new Vector2(118f, 12f), UiTheme.Energy, 6f);
        bar.rectTransform.pivot = new Vector2(0f, 0.5f);
        bar.raycastTarget = false;

        ui.vehicleUI.tachometerNeedle = needle;
        ui.vehicleUI.barShiftGUI = bar;
        ui.vehicleUI.speedText = speed;
        ui.vehicleUI.gearText = gear;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    public const string MapButtonName = "MapButton";
    public const string CloseMapButtonName = "CloseMapButton";
    public const string ZoomInButtonName = "ZoomInButton";
    public const string ZoomOutButtonName = "ZoomOutButton";
    /// <summary>Size change of one press of a zoom button.</summary>
    public const float ZoomStep = 100f;

    private static GameObject MiniMap(GameUI ui, Transform root, Camera mini)
    {
        var frame = Panel("MiniMap", root, TopRight, new Vector2(-20f, 72f), new Vector2(200f, 200f), UiTheme.PanelSolid, 14f);
        var picture = new GameObject("MiniMapView", frame.transform) { layer = Layers.UI };
        picture.AddComponent<UiRect>().Stretch(6f, 6f, 6f, 6f);
        var raw = picture.AddComponent<RawImage>();
        raw.texture = mini.targetTexture;
        raw.raycastTarget = false;
        var open = Button(MapButtonName, frame.transform, "MAP", BottomLeft, new Vector2(-8f, 8f), new Vector2(64f, 34f),
            UiTheme.ControlBackStrong, UiTheme.Text, 18);
        open.onClick.AddPersistent(ui, nameof(GameUI.ShowBigMap), true);
        return frame.gameObject;
    }

    private static GameObject BigMap(GameUI ui, Transform root, Camera big)
    {
        var panel = FullPanel("BigMap", root, UiTheme.Backdrop);
        var picture = new GameObject("BigMapView", panel.transform) { layer = Layers.UI };
        picture.AddComponent<UiRect>().Stretch();
        var raw = picture.AddComponent<RawImage>();
        raw.texture = big.targetTexture;
        picture.AddComponent<MoveMap>().bigMapView = big;
        var close = Button(CloseMapButtonName, panel.transform, "X", TopLeft, new Vector2(30f, 30f), new Vector2(70f, 70f),
            UiTheme.ControlBackStrong, UiTheme.Text, 34);
        close.onClick.AddPersistent(ui, nameof(GameUI.ShowBigMap), false);
        var zoomIn = Button(ZoomInButtonName, panel.transform, "+", Right, new Vector2(-30f, -50f), new Vector2(76f, 76f),
            UiTheme.ControlBackStrong, UiTheme.Text, 40);
        zoomIn.onClick.AddPersistent(ui, nameof(GameUI.MapSize), ZoomStep);
        var zoomOut = Button(ZoomOutButtonName, panel.transform, "-", Right, new Vector2(-30f, 50f), new Vector2(76f, 76f),
            UiTheme.ControlBackStrong, UiTheme.Text, 40);
        zoomOut.onClick.AddPersistent(ui, nameof(GameUI.MapSize), -ZoomStep);
        Label("BigMapHint", panel.transform, "Drag to move  ·  wheel or + / - to zoom  ·  M to close", 20, Bottom,
            new Vector2(0f, -24f), new Vector2(700f, 30f), TextAnchor.MiddleCenter, UiTheme.TextDim).shadow = true;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    // ---- Meshes.

    /// <summary>The city seen from above: streets, pavements, parks, squares and buildings as flat coloured shapes.</summary>
    public static Mesh CityMap(CityLayout layout)
    {
        var mb = new MeshBuilder();
        var b = layout.Bounds;
        Flat(mb, new CityRect(b.MinX - CityTuning.GroundMargin, b.MinZ - CityTuning.GroundMargin,
            b.MaxX + CityTuning.GroundMargin, b.MaxZ + CityTuning.GroundMargin), 0f, Outskirts);
        foreach (var s in layout.Streets) Flat(mb, s.Surface, 0.05f, Street);
        foreach (var j in layout.Junctions) Flat(mb, j.Area, 0.05f, Street);
        foreach (var block in layout.Blocks)
        {
            Flat(mb, block.Area, 0.1f, Pavement);
            var inside = block.Kind switch { BlockKind.Park => Park, BlockKind.Plaza => Plaza, _ => Lot };
            Flat(mb, block.Interior, 0.15f, inside);
        }
        foreach (var building in layout.Buildings)
            Flat(mb, building.Footprint, 0.2f, building.Floors >= 12 ? TallBuilding : Building);
        var mesh = mb.ToMesh("CityMap");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A rectangle lying flat at height y, facing up.</summary>
    private static void Flat(MeshBuilder mb, CityRect r, float y, Color color)
    {
        var up = Vector3.UnitY;
        var i = mb.AddVertex(new Vector3(r.MinX, y, r.MinZ), up, Vector2.Zero, color);
        mb.AddVertex(new Vector3(r.MinX, y, r.MaxZ), up, Vector2.Zero, color);
        mb.AddVertex(new Vector3(r.MaxX, y, r.MaxZ), up, Vector2.Zero, color);
        mb.AddVertex(new Vector3(r.MaxX, y, r.MinZ), up, Vector2.Zero, color);
        mb.AddTriangle(i, i + 1, i + 2);
        mb.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An arrowhead in its XY plane pointing up +Y; turned to lie flat it points along the hero's heading.</summary>
    private static Mesh ArrowMesh()
    {
        var mb = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var l = ArrowLength;
        var tip = mb.AddVertex(new Vector3(0f, l * 0.55f, 0f), n, Vector2.Zero, Color.white);
        var left = mb.AddVertex(new Vector3(-l * 0.38f, -l * 0.45f, 0f), n, Vector2.Zero, Color.white);
        var notch = mb.AddVertex(new Vector3(0f, -l * 0.2f, 0f), n, Vector2.Zero, Color.white);
        var right = mb.AddVertex(new Vector3(l * 0.38f, -l * 0.45f, 0f), n, Vector2.Zero, Color.white);
        mb.AddTriangle(tip, left, notch);
        mb.AddTriangle(tip, notch, right);
        var mesh = mb.ToMesh("PlayerArrow");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A flat disc one metre across, facing up; the marker's scale sizes it.</summary>
    private static Mesh BlipMesh()
    {
        const int sides = 12;
        var mb = new MeshBuilder();
        var centre = mb.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, Color.white);
        for (var k = 0; k < sides; k++)
        {
            var a = k * MathF.Tau / sides;
            mb.AddVertex(new Vector3(MathF.Sin(a) * 0.5f, 0f, MathF.Cos(a) * 0.5f), Vector3.UnitY, Vector2.Zero, Color.white);
        }
        for (var k = 0; k < sides; k++) mb.AddTriangle(centre, centre + 1 + k, centre + 1 + (k + 1) % sides);
        var mesh = mb.ToMesh("MapBlip");
        mesh.RecalculateBounds();
        return mesh;
    }
}

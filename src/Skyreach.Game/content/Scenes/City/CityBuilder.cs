using System.Numerics;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into scene objects: ground, streets, pavements, buildings, the waterfront, the
/// helipad, the sun and the sky settings. Everything is static and shares a handful of materials so the renderer can
/// merge it. The solid parts carry static box colliders: the ground, a kerb-high slab per block, each building with its
/// roof, the park tree trunks, the quay, the water's bed and the pad's deck; the water itself is a trigger volume
/// tagged "Water" from its surface down to the bed.
/// </summary>
public static class CityBuilder
{
    /// <summary>The tag of road surfaces, which the cars' ground list tells apart by it.</summary>
    public const string StreetTag = "street";

    /// <summary>The tag of the water volume: a car or bike that touches it loads the level again.</summary>
    public const string WaterTag = Skyreach.Vehicles.VehicleControl.WaterTag;

    /// <summary>Builds the city under a root object named "City" and sets the scene's sun, sky and fog.</summary>
    public static GameObject Build(CityLayout layout, Transform? parent = null)
    {
        var materials = new CityMaterials(layout.Seed);
        var root = new GameObject("City", parent) { isStatic = true, layer = CityLayers.Ground };

        BuildGround(layout, root.transform, materials);
        BuildStreets(layout, root.transform, materials);
        BuildBlocks(layout, root.transform, materials);
        BuildWaterfront(layout, root.transform, materials);
        BuildHelipad(layout, root.transform, materials);
        BuildSky(root.transform);
        return root;
    }

    private static void BuildGround(CityLayout layout, Transform root, CityMaterials m)
    {
        var b = layout.Bounds;
        var area = new CityRect(b.MinX - GroundMargin, b.MinZ - GroundMargin, b.MaxX + GroundMargin, b.MaxZ + GroundMargin);
        // The water takes its strip out of the ground.
        if (layout.Waterfront is { } w) area = w.Land(area);
        var mb = new MeshBuilder();
        // A touch below the roads so the two never fight for the same depth.
        StreetMeshes.AddFlat(mb, area, -GroundDrop, Color.white, GrassTile);
        var ground = Renderable("Ground", root, mb.ToMesh("Ground"), m.Ground, CityLayers.Ground, castShadows: false);
        // Roads are drawn at 0 and the lawn just below; the solid ground's top is road level, so it is what wheels
        // roll on along every street and junction.
        ground.tag = StreetTag;
        AddBox(ground, new Vector3(area.MinX, -GroundThickness, area.MinZ), new Vector3(area.MaxX, 0f, area.MaxZ));
    }

    private static void BuildStreets(CityLayout layout, Transform root, CityMaterials m)
    {
        var streets = Group("Streets", root, CityLayers.Ground);
        foreach (var s in layout.Streets)
        {
            var road = Renderable(s.Name, streets, StreetMeshes.Road(layout, s), m.Road, CityLayers.Ground, castShadows: false);
            Renderable(s.Name + "_Markings", road.transform, StreetMeshes.Markings(layout, s), m.Markings, CityLayers.Ground, castShadows: false);
        }
        Renderable("Junctions", streets, StreetMeshes.Junctions(layout), m.Road, CityLayers.Ground, castShadows: false);
        // The traffic lights' housings are street furniture: with the paint's plain material they cost no draw call of their own.
        if (layout.Roads.Lights.Count > 0)
            Renderable("TrafficLights", streets, TrafficLightMeshes.Housings(layout.Roads), m.Markings, CityLayers.Ground);
    }

    private static void BuildBlocks(CityLayout layout, Transform root, CityMaterials m)
    {
        var blocks = Group("Blocks", root, CityLayers.Ground);
        var solids = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var block in layout.Blocks)
        {
            var group = Group(block.Name, blocks, CityLayers.Ground);
            var suffix = "_" + block.Column + "_" + block.Row;
            var pavement = Renderable("Pavement" + suffix, group, BlockMeshes.Pavements(layout, block), m.Pavement, CityLayers.Ground,
                castShadows: false);
            // Pavements and the ground inside them share the kerb height, so one slab from kerb to kerb holds both.
            var a = block.Area;
            AddBox(pavement, new Vector3(a.MinX, KerbHeight - SlabDepth, a.MinZ), new Vector3(a.MaxX, KerbHeight, a.MaxZ));
            var interiorName = block.Kind switch { BlockKind.Park => "Park", BlockKind.Plaza => "Plaza", _ => "Lot" } + suffix;
            var interiorMaterial = block.Kind == BlockKind.Park ? m.Ground : m.Pavement;
            Renderable(interiorName, group, BlockMeshes.Interior(block, interiorName), interiorMaterial, CityLayers.Ground, castShadows: false);
            if (block.Trees.Count > 0)
            {
                var trees = Renderable("Trees" + suffix, group, BlockMeshes.Trees(block), m.Ground, CityLayers.Buildings);
                foreach (var t in block.Trees)
                    AddBox(trees, t.Position + new Vector3(-TrunkHalfWidth, 0f, -TrunkHalfWidth),
                        t.Position + new Vector3(TrunkHalfWidth, t.Height * TrunkFraction, TrunkHalfWidth));
            }

            foreach (var b in block.Buildings)
            {
                // Each building draws its own decoration, so one building's looks never shift another's.
                var rng = new RandomSource(unchecked(layout.Seed * 486187739 + b.Column * 7919 + b.Row * 104729 + b.Lot * 31));
                var c = b.Footprint.Center;
                var building = Renderable(b.Name, group, BuildingMeshes.Walls(b, rng), m.Facades[b.Style], CityLayers.Buildings,
                    new Vector3(c.X, b.BaseY, c.Y));
                solids.Clear();
                BuildingMeshes.Solids(b, solids);
                Renderable("Roof", building.transform, BuildingMeshes.Roof(b, rng, solids), m.Roof, CityLayers.Buildings);
                // A child of its own, so the colliders' layer can differ from the renderers' (see CityLayers).
                var body = new GameObject("Collider", building.transform) { isStatic = true, layer = CityLayers.BuildingCollider };
                foreach (var (min, max) in solids) AddBox(body, min, max);
            }
        }
    }

    private static void BuildWaterfront(CityLayout layout, Transform root, CityMaterials m)
    {
        if (layout.Waterfront is not { } w) return;
        var group = Group(w.Name, root, CityLayers.Ground);
        // Its wall stands up out of the water in the sun.
        var quay = Renderable("Quay", group, WaterfrontMeshes.Quay(w), m.Pavement, CityLayers.Ground);
        // From the bed up: the wall stands in the water and wheels roll on its top. Its kerb stands a centimetre short
        // of the city's edge, so a street's very end is still road.
        var q = w.Side switch
        {
            BlockSide.South => w.Quay with { MaxZ = w.Quay.MaxZ - QuayKerbGap },
            BlockSide.North => w.Quay with { MinZ = w.Quay.MinZ + QuayKerbGap },
            BlockSide.West => w.Quay with { MaxX = w.Quay.MaxX - QuayKerbGap },
            _ => w.Quay with { MinX = w.Quay.MinX + QuayKerbGap },
        };
        AddBox(quay, new Vector3(q.MinX, w.BedLevel, q.MinZ), new Vector3(q.MaxX, w.QuayHeight, q.MaxZ));

        var water = Renderable("Water", group, WaterfrontMeshes.Water(w), m.Water, Layers.Water, castShadows: false);
        water.tag = WaterTag;
        var volume = water.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(w.Water.Center.X, (w.BedLevel + w.WaterLevel) * 0.5f, w.Water.Center.Y);
        volume.size = new Vector3(w.Water.Width, w.WaterLevel - w.BedLevel, w.Water.Depth);
        // What sinks comes to rest on the bed, below the depth at which the hero is put back ashore.
        var bed = new GameObject("Bed", group) { isStatic = true, layer = CityLayers.Ground };
        AddBox(bed, new Vector3(w.Water.MinX, w.BedLevel - GroundThickness, w.Water.MinZ), new Vector3(w.Water.MaxX, w.BedLevel, w.Water.MaxZ));
    }

    private const float QuayKerbGap = 0.01f;

    private static void BuildHelipad(CityLayout layout, Transform root, CityMaterials m)
    {
        if (layout.Helipad is not { } pad) return;
        var deck = new GameObject(pad.Name, root) { isStatic = true, layer = CityLayers.Ground };
        deck.transform.localPosition = pad.Centre;
        deck.transform.localRotation = Rot.Euler(0f, pad.Yaw, 0f);
        deck.AddComponent<MeshFilter>().sharedMesh = WaterfrontMeshes.Helipad(pad);
        var renderer = deck.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = m.Markings;
        renderer.castShadows = false;
        var h = pad.Size * 0.5f;
        AddBox(deck, new Vector3(-h, -0.05f, -h), new Vector3(h, WaterfrontMeshes.PadDeckHeight, h));
    }

    /// <summary>Where a vehicle parked on the pad stands: the middle of the deck's top.</summary>
    public static Vector3 HelipadTop(CityHelipad pad) => pad.Centre + new Vector3(0f, WaterfrontMeshes.PadDeckHeight, 0f);

    private static void BuildSky(Transform root)
    {
        var sun = new GameObject("Sun", root) { isStatic = true, layer = CityLayers.Ground };
        sun.transform.localRotation = Rot.Euler(SunPitch, SunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = SunColor;
        light.intensity = SunIntensity;

        RenderSettings.sun = light;
        RenderSettings.ambientLight = AmbientLight;
        RenderSettings.skyTopColor = SkyTop;
        RenderSettings.skyHorizonColor = SkyHorizon;
        RenderSettings.groundColor = GroundTint;
        // Haze the colour of the horizon, so distant blocks melt into the sky.
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = SkyHorizon;
        RenderSettings.fogStartDistance = FogStart;
        RenderSettings.fogEndDistance = FogEnd;
    }

    /// <summary>A static box between two corners given in the object's local space.</summary>
    private static void AddBox(GameObject go, Vector3 min, Vector3 max)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = (min + max) * 0.5f;
        box.size = max - min;
    }

    private static Transform Group(string name, Transform parent, int layer) =>
        new GameObject(name, parent) { isStatic = true, layer = layer }.transform;

    /// <summary>A static drawn object; the ground, streets and pavements lie flat, so they take shadows but cast none.</summary>
    private static GameObject Renderable(string name, Transform parent, Mesh mesh, Material material, int layer, Vector3 localPosition = default,
        bool castShadows = true)
    {
        var go = new GameObject(name, parent) { isStatic = true, layer = layer };
        // Placed before the renderer exists, so the static set never sees it move.
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.castShadows = castShadows;
        return go;
    }
}

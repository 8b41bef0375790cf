using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Scenes.City;

/// <summary>Every number that shapes the city, in metres unless named otherwise.</summary>
public static class CityTuning
{
    // Grid.
    public const int BlocksX = 8;
    public const int BlocksZ = 8;
    public const int BlockSizeMin = 60;
    public const int BlockSizeMax = 80;

    // Streets: two lanes each way.
    public const int LanesPerDirection = 2;
    public const float LaneWidth = 3.5f;
    public const float StreetWidth = LanesPerDirection * 2 * LaneWidth;
    public const float PavementWidth = 3.5f;
    public const float KerbHeight = 0.15f;

    // Blocks and lots.
    public const int ParkCount = 4;
    public const int PlazaCount = 2;
    public const float SetbackMin = 1.5f;
    public const float SetbackMax = 4f;
    public const float BuildingGapMin = 3f;
    public const float BuildingGapMax = 8f;
    public const float MinBuildingSide = 12f;
    public const float MaxBuildingSide = 48f;
    public const float EmptyLotChance = 0.08f;

    // Floors and window cells; footprints are whole window columns so facades never cut a window.
    public const float FloorHeight = 3.5f;
    public const float ColumnWidth = 3f;
    public const int MinFloors = 3;
    public const int MaxFloors = 34;
    public const int CentreMaxFloors = 22;
    public const int EdgeMaxFloors = 8;
    public const float HeightSkew = 1.6f;

    // Towers: one landmark in the middle, a handful around it.
    public const int TowerCount = 5;
    public const int TowerMinFloors = 18;
    public const int TowerMaxFloors = 30;
    public const float TowerMinSide = 18f;
    public const int SetbackMinFloors = 14;
    public const float SetbackChance = 0.6f;
    public const float SetbackInset = 3f;

    // Parks.
    public const int TreesMin = 10;
    public const int TreesMax = 18;
    public const float TrunkHalfWidth = 0.2f;
    public const float TrunkFraction = 0.4f;
    public const float TreeSpacing = 6f;
    public const float TreeMargin = 3f;

    // Where the hero starts: on a pavement, looking along the street at a tall building.
    public const float StartLandmarkMinHeight = 40f;
    public const float StartDistance = 30f;
    public const float StartDistanceSlack = 8f;
    public const float StartMaxLateral = 10f;
    public const float StartAheadMin = 20f;
    public const float StartAheadMax = 45f;
    public const float StartAimInset = 4f;
    public const float StartAimHeight = 9f;

    // The waterfront: a quay along the south edge, then water out to the end of the ground. Its bed lies deeper than
    // the world boundary lets the hero fall, so one who goes in is put back where he last stood.
    public const BlockSide WaterSide = BlockSide.South;
    public const float QuayWidth = 12f;
    public const float WaterLevel = -1.1f;
    public const float WaterBed = -30f;
    public const float QuayCoping = 0.5f;

    // The helipad: on the plaza nearest the start, a square deck with a circle kept clear for the rotor.
    public const float HelipadSize = 16f;
    public const float HelipadClearance = 12f;
    /// <summary>Furthest the pad may lie from the start, straight across, metres: a short walk or a rope away.</summary>
    public const float HelipadMaxDistance = 220f;

    // Roofs.
    public const float ParapetHeight = 1f;
    public const float ParapetThickness = 0.35f;
    public const int RooftopBoxesMax = 3;

    // Road markings.
    public const float MarkingLift = 0.02f;
    public const float LineWidth = 0.15f;
    public const float DashLength = 3f;
    public const float DashGap = 6f;
    public const float StopLineWidth = 0.4f;
    public const float CrosswalkInset = 0.5f;
    public const float CrosswalkDepth = 3f;
    public const float CrosswalkStripe = 0.6f;
    public const float StopLineGap = 1f;

    // Ground, texture tiling.
    public const float GroundMargin = 900f;
    /// <summary>The hero is held this far inside the ground's edge.</summary>
    public const float BoundaryInset = 10f;
    public const float GroundDrop = 0.03f;

    // Colliders: the ground box below road level and each block's slab below kerb height.
    public const float GroundThickness = 1f;
    public const float SlabDepth = 0.5f;
    public const float AsphaltTile = 4f;
    public const float PavingTile = 2f;
    public const float GrassTile = 6f;

    // Facade textures: one tile covers this many window columns and floors.
    public const int FacadeTextureSize = 512;
    public const int FacadeTileColumns = 8;
    public const int FacadeTileFloors = 8;

    // Sky, fog and sun.
    public const float FogStart = 150f;
    public const float FogEnd = 700f;
    public const float SunPitch = 50f;
    public const float SunYaw = -35f;
    public const float SunIntensity = 1.15f;
    public static readonly Color SunColor = new(1f, 0.93f, 0.8f);
    public static readonly Color AmbientLight = new(0.42f, 0.45f, 0.52f);
    public static readonly Color SkyTop = new(0.28f, 0.48f, 0.82f);
    public static readonly Color SkyHorizon = new(0.76f, 0.8f, 0.86f);
    public static readonly Color GroundTint = new(0.32f, 0.34f, 0.3f);

    // Surfaces.
    public static readonly Color Asphalt = new(0.2f, 0.2f, 0.22f);
    public static readonly Color Paving = new(0.7f, 0.69f, 0.66f);
    public static readonly Color LotPaving = new(0.55f, 0.54f, 0.52f);
    public static readonly Color PlazaPaving = new(0.78f, 0.74f, 0.68f);
    public static readonly Color Grass = new(0.36f, 0.5f, 0.27f);
    public static readonly Color Roof = new(0.5f, 0.5f, 0.49f);
    public static readonly Color MarkingWhite = new(0.92f, 0.92f, 0.9f);
    public static readonly Color MarkingYellow = new(0.95f, 0.78f, 0.2f);
    public static readonly Color TreeTrunk = new(0.45f, 0.32f, 0.22f);
    public static readonly Color TreeCrown = new(0.75f, 0.95f, 0.7f);
    public static readonly Color WindowGlow = new(0.5f, 0.5f, 0.5f);
    public static readonly Color WaterColour = new(0.16f, 0.34f, 0.42f);
    public static readonly Color QuayStone = new(0.62f, 0.6f, 0.56f);
    public static readonly Color PadConcrete = new(0.42f, 0.43f, 0.45f);
    public static readonly Color PadMark = new(0.95f, 0.95f, 0.92f);
    public static readonly Color PadEdge = new(0.96f, 0.76f, 0.16f);

    /// <summary>The building styles; a building's style index points here.</summary>
    public static readonly IReadOnlyList<BuildingStyle> Styles =
    [
        new("Brick", new(0.55f, 0.3f, 0.22f), new(0.85f, 0.82f, 0.75f), new(0.17f, 0.21f, 0.26f),
            0.25f, 0.75f, 0.22f, 0.8f, true, 0.35f, MinFloors, 12),
        new("Stone", new(0.78f, 0.72f, 0.6f), new(0.45f, 0.42f, 0.38f), new(0.2f, 0.25f, 0.3f),
            0.18f, 0.82f, 0.2f, 0.8f, false, 0.3f, MinFloors, 20),
        new("Office", new(0.82f, 0.83f, 0.85f), new(0.58f, 0.6f, 0.63f), new(0.24f, 0.34f, 0.44f),
            0f, 1f, 0.3f, 0.86f, true, 0.4f, 6, 30),
        new("BlueGlass", new(0.34f, 0.39f, 0.45f), new(0.62f, 0.66f, 0.7f), new(0.27f, 0.44f, 0.6f),
            0.05f, 0.95f, 0.08f, 0.95f, false, 0.25f, 14, MaxFloors),
        new("DarkGlass", new(0.18f, 0.19f, 0.21f), new(0.36f, 0.37f, 0.4f), new(0.12f, 0.2f, 0.24f),
            0.06f, 0.94f, 0.12f, 0.92f, true, 0.3f, 10, MaxFloors),
    ];
}

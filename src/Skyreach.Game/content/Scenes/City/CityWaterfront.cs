namespace Skyreach.Content.Scenes.City;

/// <summary>
/// Water along one edge of the city: a paved quay beside the outer street, its wall dropping into a strip of water that
/// runs the whole length of that edge out to the end of the ground. The water is a volume from its surface down to
/// a bed deeper than the hero may fall before he is put back where he last stood.
/// </summary>
/// <param name="Side">The edge of the city it lies along.</param>
/// <param name="Quay">The quay's top, between the city's edge and the water.</param>
/// <param name="Water">The water's surface.</param>
/// <param name="QuayHeight">The quay's top above the road.</param>
/// <param name="WaterLevel">The surface, below the road (negative).</param>
/// <param name="BedLevel">The bed, below the surface.</param>
public sealed record CityWaterfront(BlockSide Side, CityRect Quay, CityRect Water, float QuayHeight, float WaterLevel, float BedLevel)
{
    public string Name => "Waterfront";

    /// <summary>The ground left dry: the given ground area less the strip the water takes along its side.</summary>
    public CityRect Land(CityRect ground) => Side switch
    {
        BlockSide.South => ground with { MinZ = MathF.Max(ground.MinZ, Water.MaxZ) },
        BlockSide.North => ground with { MaxZ = MathF.Min(ground.MaxZ, Water.MinZ) },
        BlockSide.West => ground with { MinX = MathF.Max(ground.MinX, Water.MaxX) },
        _ => ground with { MaxX = MathF.Min(ground.MaxX, Water.MinX) },
    };

    /// <summary>Whether a point's ground position lies over the water.</summary>
    public bool IsOverWater(float x, float z) => Water.Contains(x, z);
}

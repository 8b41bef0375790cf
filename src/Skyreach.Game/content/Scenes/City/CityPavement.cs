namespace Skyreach.Content.Scenes.City;

/// <summary>A raised pavement strip along one side of a block; its top is <see cref="Height"/> above the road.</summary>
public sealed record CityPavement(int Column, int Row, BlockSide Side, CityRect Area, float Height)
{
    public string Name => $"Pavement_{Column}_{Row}_{Side}";
}
